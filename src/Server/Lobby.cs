using Network;

namespace Server;

/// <summary>
/// The rooms by name and in creation order, the sessions in the lobby, and the lobby's view of them: the visible rooms'
/// list and the statistics, sent when something changed, coalesced per server tick.
/// </summary>
public sealed class Lobby(ServerOutput output)
{
    private readonly Dictionary<string, Room> m_rooms = new(StringComparer.Ordinal);
    private readonly List<Room> m_roomOrder = new();
    private readonly List<ClientSession> m_members = new();
    private int m_roomNameCounter;
    private bool m_dirty;

    public IReadOnlyDictionary<string, Room> Rooms => m_rooms;
    public int RoomCount => m_rooms.Count;

    /// <summary>Something the lobby shows changed (a room, a player count); the next tick tells the members.</summary>
    public void MarkChanged() => m_dirty = true;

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
        MarkChanged();
    }

    public void Remove(Room room)
    {
        m_rooms.Remove(room.Name);
        m_roomOrder.Remove(room);
        MarkChanged();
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

    public void Enter(ClientSession session, int connectedPlayers)
    {
        if (!session.IsInLobby)
            m_members.Add(session);
        session.IsInLobby = true;
        output.SendSignal(session, MessageType.LobbyJoined);
        output.Send(session, new RoomListMessage(VisibleRooms()));
        output.Send(session, new LobbyStatisticsMessage(m_rooms.Count, connectedPlayers));
    }

    public void Leave(ClientSession session)
    {
        if (!session.IsInLobby)
            return;
        session.IsInLobby = false;
        m_members.Remove(session);
    }

    /// <summary>Sends the coalesced lobby updates; called once per server tick.</summary>
    public void Tick(int connectedPlayers)
    {
        if (!m_dirty)
            return;
        m_dirty = false;
        if (m_members.Count == 0)
            return;
        var list = output.Writer.Reset().WriteMessage(new RoomListMessage(VisibleRooms())).ToArray();
        foreach (var member in m_members)
            output.Send(member.Id, list);
        output.Writer.Reset().WriteMessage(new LobbyStatisticsMessage(m_rooms.Count, connectedPlayers));
        foreach (var member in m_members)
            output.Send(member.Id, output.Writer.Span);
    }

    private List<RoomInfo> VisibleRooms()
    {
        var rooms = new List<RoomInfo>();
        foreach (var room in m_roomOrder)
            if (room.IsVisible && rooms.Count < ProtocolLimits.MAX_ROOM_LIST)
                rooms.Add(room.ToInfo());
        return rooms;
    }
}
