namespace Network;

/// <summary>A player's properties changed; a null value removed its key.</summary>
public readonly record struct PlayerPropertiesChangedMessage(int Actor, PropertyTable Change) : IWireMessage<PlayerPropertiesChangedMessage>
{
    public static MessageType Type => MessageType.PlayerPropertiesChanged;

    public void Write(WireWriter w)
    {
        w.WriteInt(Actor);
        w.WriteTable(Change);
    }

    public static PlayerPropertiesChangedMessage Read(ref WireReader r) => new(r.ReadInt(), r.ReadTable());
}
