using Network;

namespace Server;

/// <summary>
/// The rooms by name and in creation order, the sessions in the lobby, and the lobby's view of them. A client entering
/// the lobby gets the whole list of visible rooms once; after that the members hear, at most every
/// <see cref="ServerSettings.LobbyUpdateSeconds"/>, only the rows that changed since the last update (one message shared
/// by all of them) and the statistics when they changed. However many rooms change and however often, a member gets
/// no more than one list message of <see cref="ProtocolLimits.MAX_ROOM_LIST_BYTES"/> per update.
/// </summary>
public sealed class Lobby(ServerOutput output, ServerSettings settings)
{
    private readonly Dictionary<string, Room> m_rooms = new(StringComparer.Ordinal);
    private readonly List<Room> m_roomOrder = new();
    private readonly List<ClientSession> m_members = new();
    /// <summary>Rooms whose row changed since the last update, in the order they changed; a removed room appears by name.</summary>
    private readonly List<string> m_changed = new();
    private readonly HashSet<string> m_changedSet = new(StringComparer.Ordinal);
    /// <summary>Rows the members were last told, so a change that returns to it, or to an invisible room, sends nothing.</summary>
    private readonly Dictionary<string, RoomInfo> m_told = new(StringComparer.Ordinal);
    private readonly WireWriter m_list = new(128);
    private readonly List<RoomInfo> m_rows = new();
    private int m_roomNameCounter;
    private double m_lastUpdate = double.NegativeInfinity;
    private (int Rooms, int Players) m_toldStatistics = (-1, -1);

    public IReadOnlyDictionary<string, Room> Rooms => m_rooms;
    public int RoomCount => m_rooms.Count;
    public int MemberCount => m_members.Count;

    /// <summary>The room's row may have changed (players, flags, visibility); the next update tells the members.</summary>
    public void RoomChanged(Room room)
    {
        if (m_changedSet.Add(room.Name))
            m_changed.Add(room.Name);
    }

    public Room? Find(string name) => m_rooms.GetValueOrDefault(name);

    /// <summary>The oldest open, visible room with a free place.</summary>
    public Room? FindRandom()
    {
        foreach (var room in m_roomOrder)
            if (room.IsVisible && room.IsJoinable)
                return room;
        return null;
    }

    public void Add(Room room)
    {
        m_rooms.Add(room.Name, room);
        m_roomOrder.Add(room);
        RoomChanged(room);
    }

    public void Remove(Room room)
    {
        m_rooms.Remove(room.Name);
        m_roomOrder.Remove(room);
        RoomChanged(room);
    }

    /// <summary>A name for a room whose creator gave none.</summary>
    public string NewRoomName()
    {
        string name;
        do
            name = $"room-{++m_roomNameCounter}";
        while (m_rooms.ContainsKey(name));
        return name;
    }

    /// <summary>Takes a session into the lobby: the whole list and the statistics. False when it entered too often.</summary>
    public bool Enter(ClientSession session, int connectedPlayers, double now)
    {
        if (!session.LobbyEntries.TryTake(now))
            return false;
        if (!session.IsInLobby)
            m_members.Add(session);
        session.IsInLobby = true;
        output.Control(session, output.EncodeSignal(MessageType.LobbyJoined));
        m_rows.Clear();
        int size = 0;
        foreach (var room in m_roomOrder)
            if (room.IsVisible && !TakeRow(room.ToInfo(), ref size))
                break;
        output.Control(session, output.Encode(new RoomListMessage(true, m_rows)));
        output.Control(session, new LobbyStatisticsMessage(m_rooms.Count, connectedPlayers));
        return true;
    }

    public void Leave(ClientSession session)
    {
        if (!session.IsInLobby)
            return;
        session.IsInLobby = false;
        m_members.Remove(session);
    }

    /// <summary>Sends the coalesced update when one is due; called every server tick.</summary>
    public void Tick(int connectedPlayers, double now)
    {
        if (now - m_lastUpdate < settings.LobbyUpdateSeconds)
            return;
        m_lastUpdate = now;
        SendChangedRows();
        var statistics = (m_rooms.Count, connectedPlayers);
        if (statistics != m_toldStatistics)
        {
            m_toldStatistics = statistics;
            if (m_members.Count > 0)
                Broadcast(output.Encode(new LobbyStatisticsMessage(statistics.Count, statistics.connectedPlayers)));
        }
    }

    private void SendChangedRows()
    {
        m_rows.Clear();
        int size = 0, handled = 0;
        foreach (string name in m_changed)
        {
            var told = m_told.GetValueOrDefault(name);
            var row = m_rooms.TryGetValue(name, out var room) && room.IsVisible ? room.ToInfo() : told is null ? null : RoomInfo.Removed(name);
            // Rows that do not fit wait, in order, for the next update.
            if (row is not null && row != told && !TakeRow(row, ref size))
                break;
            handled++;
        }
        for (int i = 0; i < handled; i++)
            m_changedSet.Remove(m_changed[i]);
        m_changed.RemoveRange(0, handled);
        if (m_rows.Count == 0)
            return;
        foreach (var row in m_rows)
        {
            if (row.RemovedFromList)
                m_told.Remove(row.Name);
            else
                m_told[row.Name] = row;
        }
        if (m_members.Count > 0)
            Broadcast(output.Encode(new RoomListMessage(false, m_rows)));
    }

    /// <summary>Adds a row to the message being built if it still fits in <see cref="ProtocolLimits.MAX_ROOM_LIST_BYTES"/>.</summary>
    private bool TakeRow(RoomInfo row, ref int size)
    {
        row.Write(m_list.Reset());
        if (size + m_list.Length > ProtocolLimits.MAX_ROOM_LIST_BYTES || m_rows.Count == ProtocolLimits.MAX_ROOM_LIST)
            return false;
        size += m_list.Length;
        m_rows.Add(row);
        return true;
    }

    private void Broadcast(ReadOnlySpan<byte> message)
    {
        foreach (var member in m_members)
            output.Control(member, message);
    }
}
