namespace Network;

/// <summary>The requests a <see cref="NetworkRoom"/> forwards to the service when its settable members are written.</summary>
internal interface IRoomRequests
{
    void SetRoomFlags(bool isOpen, bool isVisible);
    bool SetRoomProperties(PropertyTable change);
}
