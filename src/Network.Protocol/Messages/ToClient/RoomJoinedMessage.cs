namespace Network;

/// <summary>
/// The answer to a create or join: the room, the joiner's actor, the master client, and the counts of what follows on
/// the same channel: a <see cref="RoomMemberMessage"/> per player in actor order (the joiner included), then an
/// <see cref="InstantiateEventMessage"/> per live object. Each part stays within one message's size however full the room.
/// </summary>
public readonly record struct RoomJoinedMessage(
    bool Created, string Name, int MaxPlayers, bool IsOpen, bool IsVisible, bool BroadcastProperties, PropertyTable RoomProperties,
    int LocalActor, int MasterActor, int MasterEpoch, byte Serial, int PlayerCount, int ObjectCount) : IWireMessage<RoomJoinedMessage>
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
        w.WriteInt(MasterEpoch);
        w.WriteByte(Serial);
        w.WriteCount(PlayerCount);
        w.WriteCount(ObjectCount);
    }

    public static RoomJoinedMessage Read(ref WireReader r) => new(r.ReadBool(), r.ReadString(ProtocolLimits.MAX_ROOM_NAME_LENGTH), r.ReadInt(),
        r.ReadBool(), r.ReadBool(), r.ReadBool(), r.ReadTable(), r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadByte(),
        r.ReadCount(ProtocolLimits.MAX_PLAYERS_PER_ROOM), r.ReadCount(ProtocolLimits.MAX_OBJECTS_PER_ROOM));
}
