namespace Network;

/// <summary>
/// The room has a new master client: the lowest remaining actor number. The epoch counts the room's switches, so a
/// receiver that hears of one switch on several channels applies each switch once and never goes back to an older one.
/// </summary>
public readonly record struct MasterClientSwitchedMessage(int Actor, int Epoch) : IWireMessage<MasterClientSwitchedMessage>
{
    public static MessageType Type => MessageType.MasterClientSwitched;

    public void Write(WireWriter w)
    {
        w.WriteInt(Actor);
        w.WriteInt(Epoch);
    }

    public static MasterClientSwitchedMessage Read(ref WireReader r) => new(r.ReadInt(), r.ReadInt());
}
