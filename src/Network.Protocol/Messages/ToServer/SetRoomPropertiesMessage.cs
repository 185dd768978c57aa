namespace Network;

/// <summary>Change the room's properties (master client only). A null value removes its key.</summary>
public readonly record struct SetRoomPropertiesMessage(PropertyTable Change) : IWireMessage<SetRoomPropertiesMessage>
{
    public static MessageType Type => MessageType.SetRoomProperties;
    public void Write(WireWriter w) => w.WriteTable(Change);
    public static SetRoomPropertiesMessage Read(ref WireReader r) => new(r.ReadTable());
}
