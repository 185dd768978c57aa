namespace Network;

/// <summary>The room's properties changed; a null value removed its key.</summary>
public readonly record struct RoomPropertiesChangedMessage(PropertyTable Change) : IWireMessage<RoomPropertiesChangedMessage>
{
    public static MessageType Type => MessageType.RoomPropertiesChanged;
    public void Write(WireWriter w) => w.WriteTable(Change);
    public static RoomPropertiesChangedMessage Read(ref WireReader r) => new(r.ReadTable());
}
