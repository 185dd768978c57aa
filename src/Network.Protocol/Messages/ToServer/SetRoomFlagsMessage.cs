namespace Network;

/// <summary>Open or close the room and show or hide it in the lobby (master client only).</summary>
public readonly record struct SetRoomFlagsMessage(bool IsOpen, bool IsVisible) : IWireMessage<SetRoomFlagsMessage>
{
    public static MessageType Type => MessageType.SetRoomFlags;

    public void Write(WireWriter w)
    {
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
    }

    public static SetRoomFlagsMessage Read(ref WireReader r) => new(r.ReadBool(), r.ReadBool());
}
