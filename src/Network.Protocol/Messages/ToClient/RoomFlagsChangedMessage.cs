namespace Network;

/// <summary>The room was opened or closed, shown or hidden.</summary>
public readonly record struct RoomFlagsChangedMessage(bool IsOpen, bool IsVisible) : IWireMessage<RoomFlagsChangedMessage>
{
    public static MessageType Type => MessageType.RoomFlagsChanged;

    public void Write(WireWriter w)
    {
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
    }

    public static RoomFlagsChangedMessage Read(ref WireReader r) => new(r.ReadBool(), r.ReadBool());
}
