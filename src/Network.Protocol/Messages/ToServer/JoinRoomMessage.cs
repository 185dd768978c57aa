namespace Network;

/// <summary>Join a room by its name (a private room's code); the player's properties travel with the request.</summary>
public readonly record struct JoinRoomMessage(string Name, PropertyTable PlayerProperties) : IWireMessage<JoinRoomMessage>
{
    public static MessageType Type => MessageType.JoinRoom;

    public void Write(WireWriter w)
    {
        w.WriteString(Name);
        w.WriteTable(PlayerProperties);
    }

    public static JoinRoomMessage Read(ref WireReader r) => new(r.ReadString(ProtocolLimits.MAX_ROOM_NAME_LENGTH), r.ReadTable());
}
