namespace Network;

/// <summary>An object was removed from the room.</summary>
public readonly record struct DestroyEventMessage(int ViewId) : IWireMessage<DestroyEventMessage>
{
    public static MessageType Type => MessageType.DestroyEvent;
    public void Write(WireWriter w) => w.WriteInt(ViewId);
    public static DestroyEventMessage Read(ref WireReader r) => new(r.ReadInt());
}
