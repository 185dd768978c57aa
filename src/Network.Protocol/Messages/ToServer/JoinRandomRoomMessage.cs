namespace Network;

/// <summary>Join any open, visible room with a free place.</summary>
public readonly record struct JoinRandomRoomMessage(PropertyTable PlayerProperties) : IWireMessage<JoinRandomRoomMessage>
{
    public static MessageType Type => MessageType.JoinRandomRoom;
    public void Write(WireWriter w) => w.WriteTable(PlayerProperties);
    public static JoinRandomRoomMessage Read(ref WireReader r) => new(r.ReadTable());
}
