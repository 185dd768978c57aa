namespace Network;

/// <summary>The room has a new master client: the lowest remaining actor number.</summary>
public readonly record struct MasterClientSwitchedMessage(int Actor) : IWireMessage<MasterClientSwitchedMessage>
{
    public static MessageType Type => MessageType.MasterClientSwitched;
    public void Write(WireWriter w) => w.WriteInt(Actor);
    public static MasterClientSwitchedMessage Read(ref WireReader r) => new(r.ReadInt());
}
