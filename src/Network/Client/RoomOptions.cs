namespace Network;

/// <summary>Options of a room at creation; anything not set keeps the service default.</summary>
public sealed class RoomOptions
{
    /// <summary>0 means the server's maximum.</summary>
    public int MaxPlayers { get; set; }
    public bool IsVisible { get; set; } = true;
    public bool IsOpen { get; set; } = true;
    /// <summary>When true the sender of a property change gets the change callback too, after the server has applied it.</summary>
    public bool BroadcastPropsChangeToAll { get; set; } = true;
    public PropertyTable? CustomRoomProperties { get; set; }
}
