namespace Network;

/// <summary>Create a room and join it. An empty name lets the server choose one; max players 0 asks for the server's maximum.</summary>
public readonly record struct CreateRoomMessage(
    string Name, int MaxPlayers, bool IsVisible, bool IsOpen, bool BroadcastProperties,
    PropertyTable RoomProperties, PropertyTable PlayerProperties) : IWireMessage<CreateRoomMessage>
{
    public static MessageType Type => MessageType.CreateRoom;

    public void Write(WireWriter w)
    {
        w.WriteString(Name);
        w.WriteCount(MaxPlayers);
        w.WriteBool(IsVisible);
        w.WriteBool(IsOpen);
        w.WriteBool(BroadcastProperties);
        w.WriteTable(RoomProperties);
        w.WriteTable(PlayerProperties);
    }

    public static CreateRoomMessage Read(ref WireReader r) => new(
        r.ReadString(ProtocolLimits.MAX_ROOM_NAME_LENGTH),
        r.ReadCount(byte.MaxValue),
        r.ReadBool(),
        r.ReadBool(),
        r.ReadBool(),
        r.ReadTable(),
        r.ReadTable());
}
