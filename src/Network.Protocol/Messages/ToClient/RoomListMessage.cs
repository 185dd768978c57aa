namespace Network;

/// <summary>The lobby's visible rooms.</summary>
public readonly record struct RoomListMessage(IReadOnlyList<RoomInfo> Rooms) : IWireMessage<RoomListMessage>
{
    public static MessageType Type => MessageType.RoomList;

    public void Write(WireWriter w)
    {
        int count = Math.Min(Rooms.Count, ProtocolLimits.MAX_ROOM_LIST);
        w.WriteCount(count);
        for (int i = 0; i < count; i++)
            Rooms[i].Write(w);
    }

    public static RoomListMessage Read(ref WireReader r)
    {
        int count = r.ReadCount(ProtocolLimits.MAX_ROOM_LIST);
        var rooms = new RoomInfo[count];
        for (int i = 0; i < count; i++)
            rooms[i] = RoomInfo.Read(ref r);
        return new RoomListMessage(rooms);
    }
}
