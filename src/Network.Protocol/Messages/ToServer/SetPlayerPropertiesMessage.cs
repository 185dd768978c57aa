namespace Network;

/// <summary>Change a player's properties (one's own; the master client may change anyone's). A null value removes its key.</summary>
public readonly record struct SetPlayerPropertiesMessage(int Actor, PropertyTable Change) : IWireMessage<SetPlayerPropertiesMessage>
{
    public static MessageType Type => MessageType.SetPlayerProperties;

    public void Write(WireWriter w)
    {
        w.WriteInt(Actor);
        w.WriteTable(Change);
    }

    public static SetPlayerPropertiesMessage Read(ref WireReader r) => new(r.ReadInt(), r.ReadTable());
}
