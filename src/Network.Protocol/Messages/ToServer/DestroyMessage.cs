/*
 * Asks for one object's removal by its view id alone, the same payload DestroyEventMessage brings
 * to clients.
 */
namespace Network;

/// <summary>Remove one network-instantiated object everywhere.</summary>
public readonly record struct DestroyMessage(int ViewId) : IWireMessage<DestroyMessage>
{
    public static MessageType Type => MessageType.Destroy;
    public void Write(WireWriter w) => w.WriteInt(ViewId);
    public static DestroyMessage Read(ref WireReader r) => new(r.ReadInt());
}
