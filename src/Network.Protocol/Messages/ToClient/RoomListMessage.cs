namespace Network;

/// <summary>
/// The lobby's visible rooms: the whole list when a client enters the lobby (<see cref="IsFull"/>), and afterwards only
/// the rows that changed, a removed room as a row marked <see cref="RoomInfo.RemovedFromList"/>.
/// </summary>
public readonly record struct RoomListMessage(bool IsFull, IReadOnlyList<RoomInfo> Rooms) : IWireMessage<RoomListMessage>
{
    public static MessageType Type => MessageType.RoomList;

    public void Write(WireWriter w)
    {
        int count = Math.Min(Rooms.Count, ProtocolLimits.MAX_ROOM_LIST);
        w.WriteBool(IsFull);
        w.WriteCount(count);
        for (int i = 0; i < count; i++)
            Rooms[i].Write(w);
    }

    public static RoomListMessage Read(ref WireReader r)
    {
        bool isFull = r.ReadBool();
        int count = r.ReadCount(ProtocolLimits.MAX_ROOM_LIST);
        var rooms = new RoomInfo[count];
        for (int i = 0; i < count; i++)
            rooms[i] = RoomInfo.Read(ref r);
        return new RoomListMessage(isFull, rooms);
    }
}
