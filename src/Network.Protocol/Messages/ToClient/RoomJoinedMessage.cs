namespace Network;

/// <summary>The answer to a create or join: the room, the players in actor order (the joiner included) and the live objects.</summary>
public readonly record struct RoomJoinedMessage(
    bool Created, string Name, int MaxPlayers, bool IsOpen, bool IsVisible, bool BroadcastProperties, PropertyTable RoomProperties,
    int LocalActor, int MasterActor, IReadOnlyList<RoomMember> Players, IReadOnlyList<NetworkObjectInfo> Objects)
    : IWireMessage<RoomJoinedMessage>
{
    public static MessageType Type => MessageType.RoomJoined;

    public void Write(WireWriter w)
    {
        w.WriteBool(Created);
        w.WriteString(Name);
        w.WriteInt(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteBool(BroadcastProperties);
        w.WriteTable(RoomProperties);
        w.WriteInt(LocalActor);
        w.WriteInt(MasterActor);
        w.WriteCount(Players.Count);
        foreach (var player in Players)
            player.Write(w);
        w.WriteCount(Objects.Count);
        foreach (var entry in Objects)
            entry.Write(w);
    }

    public static RoomJoinedMessage Read(ref WireReader r)
    {
        bool created = r.ReadBool();
        string name = r.ReadString(ProtocolLimits.MAX_ROOM_NAME_LENGTH);
        int maxPlayers = r.ReadInt();
        bool isOpen = r.ReadBool();
        bool isVisible = r.ReadBool();
        bool broadcast = r.ReadBool();
        var roomProperties = r.ReadTable();
        int localActor = r.ReadInt();
        int masterActor = r.ReadInt();
        var players = new RoomMember[r.ReadCount(ProtocolLimits.MAX_PLAYERS_PER_ROOM)];
        for (int i = 0; i < players.Length; i++)
            players[i] = RoomMember.Read(ref r);
        var objects = new NetworkObjectInfo[r.ReadCount(ProtocolLimits.MAX_OBJECTS_PER_ROOM)];
        for (int i = 0; i < objects.Length; i++)
            objects[i] = NetworkObjectInfo.Read(ref r);
        return new RoomJoinedMessage(created, name, maxPlayers, isOpen, isVisible, broadcast, roomProperties, localActor, masterActor, players, objects);
    }
}
