using System.Numerics;
using Network;

namespace Server;

/// <summary>
/// The room logic, independent of sockets: sessions, lobby, rooms, master client, relay and validation.
/// Single-threaded: every entry point is called from the server's one network thread.
/// </summary>
public sealed class ServerCore
{
    public const double RATE_PER_SECOND = 400;
    public const double RATE_BURST = 800;
    private const int LOGGED_DROPS_BEFORE_THROTTLE = 50;

    private readonly IServerTransport m_transport;
    private readonly Func<double> m_clock;
    private readonly Action<string> m_log;
    private readonly Dictionary<int, ClientSession> m_sessions = new();
    private readonly Dictionary<string, Room> m_rooms = new(StringComparer.Ordinal);
    private readonly List<Room> m_roomOrder = new();
    private readonly WireWriter m_writer = new(1024);
    private readonly WireWriter m_scratch = new(1024);
    private readonly List<int> m_targets = new();
    private bool m_lobbyDirty;
    private int m_roomNameCounter;

    public ServerCore(IServerTransport transport, string region, Func<double> clock, Action<string>? log = null)
    {
        m_transport = transport;
        Region = region;
        m_clock = clock;
        m_log = log ?? (line => Console.Error.WriteLine(line));
    }

    public string Region { get; }
    /// <summary>The port of this server's HTTP side, announced in every welcome; 0 for none.</summary>
    public int ContentPort { get; set; }
    public ServerMetrics Metrics { get; } = new();
    public int RoomCount => m_rooms.Count;
    public int ClientCount => m_sessions.Count;
    public IReadOnlyDictionary<string, Room> Rooms => m_rooms;

    public void OnConnected(int clientId)
    {
        m_sessions[clientId] = new ClientSession(clientId, new RateLimiter(RATE_PER_SECOND, RATE_BURST));
    }

    public void OnDisconnected(int clientId)
    {
        if (!m_sessions.Remove(clientId, out var session))
            return;
        if (session.Room != null)
            RemoveFromRoom(session, notifyLeaver: false);
        m_lobbyDirty = true;
    }

    /// <summary>Decodes and applies one packet. Anything malformed or not allowed is dropped and counted; the room is left as it was.</summary>
    public void OnReceive(int clientId, ReadOnlySpan<byte> data)
    {
        Metrics.MessagesReceived++;
        Metrics.BytesReceived += data.Length;
        if (!m_sessions.TryGetValue(clientId, out var session))
        {
            Drop(clientId, "unknown client");
            return;
        }
        if (data.Length == 0 || data.Length > ProtocolLimits.MAX_MESSAGE_BYTES)
        {
            Drop(clientId, "message size");
            return;
        }
        if (!session.Limiter.TryTake(m_clock()))
        {
            Drop(clientId, "rate limit");
            return;
        }
        try
        {
            Dispatch(session, data);
        }
        catch (ProtocolException e)
        {
            Drop(clientId, e.Message);
        }
    }

    /// <summary>Sends the coalesced lobby updates; called once per server tick.</summary>
    public void Tick()
    {
        if (!m_lobbyDirty)
            return;
        m_lobbyDirty = false;
        bool anyInLobby = false;
        foreach (var session in m_sessions.Values)
            anyInLobby |= session.IsInLobby;
        if (!anyInLobby)
            return;
        WriteRoomList(m_writer);
        foreach (var session in m_sessions.Values)
            if (session.IsInLobby)
                Send(session.Id, m_writer.Span);
        ServerMessages.LobbyStatistics(m_writer, m_rooms.Count, m_sessions.Count);
        foreach (var session in m_sessions.Values)
            if (session.IsInLobby)
                Send(session.Id, m_writer.Span);
    }

    private void Drop(int clientId, string reason)
    {
        Metrics.CountDrop(reason);
        long dropped = Metrics.MessagesDropped;
        if (dropped <= LOGGED_DROPS_BEFORE_THROTTLE || dropped % 1000 == 0)
            m_log($"[server] dropped message from client {clientId}: {reason} (dropped so far: {dropped})");
    }

    private static ProtocolException Reject(string reason) => new(reason);

    private void Dispatch(ClientSession session, ReadOnlySpan<byte> data)
    {
        var reader = new WireReader(data);
        var type = reader.ReadType();
        if (!session.IsWelcomed && type != MessageType.Hello)
            throw Reject($"{type} before hello");
        switch (type)
        {
            case MessageType.Hello: HandleHello(session, ref reader); break;
            case MessageType.SetNickname: HandleSetNickname(session, ref reader); break;
            case MessageType.JoinLobby: reader.ExpectEnd(); HandleJoinLobby(session); break;
            case MessageType.LeaveLobby: reader.ExpectEnd(); HandleLeaveLobby(session); break;
            case MessageType.CreateRoom: HandleCreateRoom(session, ref reader); break;
            case MessageType.JoinRoom: HandleJoinRoom(session, ref reader); break;
            case MessageType.JoinRandomRoom: HandleJoinRandom(session, ref reader); break;
            case MessageType.LeaveRoom:
                reader.ExpectEnd();
                RequireRoom(session);
                RemoveFromRoom(session, notifyLeaver: true);
                break;
            case MessageType.SetPlayerProperties: HandleSetPlayerProperties(session, ref reader); break;
            case MessageType.SetRoomProperties: HandleSetRoomProperties(session, ref reader); break;
            case MessageType.SetRoomFlags: HandleSetRoomFlags(session, ref reader); break;
            case MessageType.Rpc: HandleRpc(session, ref reader); break;
            case MessageType.Instantiate: HandleInstantiate(session, ref reader); break;
            case MessageType.Destroy: HandleDestroy(session, ref reader); break;
            case MessageType.DestroyPlayerObjects: reader.ExpectEnd(); HandleDestroyPlayerObjects(session); break;
            case MessageType.DestroyAll: reader.ExpectEnd(); HandleDestroyAll(session); break;
            case MessageType.StreamBatch: HandleStreamBatch(session, data, ref reader); break;
            case MessageType.Ping:
                double time = reader.ReadDouble();
                reader.ExpectEnd();
                ServerMessages.Pong(m_writer, time);
                Send(session.Id, m_writer.Span, reliable: false);
                break;
            default:
                throw Reject($"unexpected message type {(byte)type}");
        }
    }

    private static string ReadNickname(ref WireReader reader)
    {
        string nickname = reader.ReadString(ProtocolLimits.MAX_NICKNAME_LENGTH);
        foreach (char c in nickname)
            if (char.IsControl(c))
                throw Reject("control character in nickname");
        return nickname;
    }

    private void HandleHello(ClientSession session, ref WireReader reader)
    {
        if (session.IsWelcomed)
            throw Reject("second hello");
        string nickname = ReadNickname(ref reader);
        reader.ExpectEnd();
        session.Nickname = nickname;
        session.IsWelcomed = true;
        ServerMessages.Welcome(m_writer, session.Id, Region, ContentPort);
        Send(session.Id, m_writer.Span);
        m_lobbyDirty = true;
    }

    private void HandleSetNickname(ClientSession session, ref WireReader reader)
    {
        string nickname = ReadNickname(ref reader);
        reader.ExpectEnd();
        session.Nickname = nickname;
        if (session.Room is { } room && session.Player is { } player)
        {
            ServerMessages.PlayerNicknameChanged(m_writer, player.ActorNumber, nickname);
            SendToRoom(room, m_writer.Span, except: session.Id);
        }
    }

    private void HandleJoinLobby(ClientSession session)
    {
        if (session.Room != null)
            throw Reject("join lobby while in a room");
        session.IsInLobby = true;
        ServerMessages.Simple(m_writer, MessageType.LobbyJoined);
        Send(session.Id, m_writer.Span);
        WriteRoomList(m_writer);
        Send(session.Id, m_writer.Span);
        ServerMessages.LobbyStatistics(m_writer, m_rooms.Count, m_sessions.Count);
        Send(session.Id, m_writer.Span);
    }

    private void HandleLeaveLobby(ClientSession session)
    {
        if (!session.IsInLobby)
            throw Reject("leave lobby while not in it");
        session.IsInLobby = false;
        ServerMessages.Simple(m_writer, MessageType.LobbyLeft);
        Send(session.Id, m_writer.Span);
    }

    private static void CheckTable(PropertyTable table)
    {
        foreach (var key in table.Keys)
            if (key.Length == 0)
                throw Reject("empty property key");
    }

    private void HandleCreateRoom(ClientSession session, ref WireReader reader)
    {
        string name = reader.ReadString(ProtocolLimits.MAX_ROOM_NAME_LENGTH);
        int maxPlayers = reader.ReadCount(255);
        bool isVisible = reader.ReadBool();
        bool isOpen = reader.ReadBool();
        bool broadcast = reader.ReadBool();
        var roomProperties = reader.ReadTable();
        var playerProperties = reader.ReadTable();
        reader.ExpectEnd();
        CheckTable(roomProperties);
        CheckTable(playerProperties);
        RemoveNulls(roomProperties);
        RemoveNulls(playerProperties);

        if (session.Room != null)
        {
            Fail(session, MessageType.CreateRoomFailed, RoomErrorCode.AlreadyInRoom, "Already in a room.");
            return;
        }
        if (name.Length == 0)
            name = NewRoomName();
        if (m_rooms.ContainsKey(name))
        {
            Fail(session, MessageType.CreateRoomFailed, RoomErrorCode.NameTaken, "A room with this name already exists.");
            return;
        }
        if (maxPlayers == 0 || maxPlayers > ProtocolLimits.MAX_PLAYERS_PER_ROOM)
            maxPlayers = ProtocolLimits.MAX_PLAYERS_PER_ROOM;
        var room = new Room(name, maxPlayers, isOpen, isVisible, broadcast, roomProperties);
        m_rooms[name] = room;
        m_roomOrder.Add(room);
        AddToRoom(session, room, playerProperties, created: true);
    }

    private string NewRoomName()
    {
        string name;
        do
            name = $"room-{++m_roomNameCounter}";
        while (m_rooms.ContainsKey(name));
        return name;
    }

    private static void RemoveNulls(PropertyTable table)
    {
        foreach (var key in table.Where(pair => pair.Value is null).Select(pair => pair.Key).ToList())
            table.Remove(key);
    }

    private void HandleJoinRoom(ClientSession session, ref WireReader reader)
    {
        string name = reader.ReadString(ProtocolLimits.MAX_ROOM_NAME_LENGTH);
        var playerProperties = reader.ReadTable();
        reader.ExpectEnd();
        CheckTable(playerProperties);
        RemoveNulls(playerProperties);
        if (session.Room != null)
        {
            Fail(session, MessageType.JoinRoomFailed, RoomErrorCode.AlreadyInRoom, "Already in a room.");
            return;
        }
        if (!m_rooms.TryGetValue(name, out var room))
        {
            Fail(session, MessageType.JoinRoomFailed, RoomErrorCode.RoomNotFound, "Room not found.");
            return;
        }
        if (!room.IsOpen)
        {
            Fail(session, MessageType.JoinRoomFailed, RoomErrorCode.RoomClosed, "Room is closed.");
            return;
        }
        if (room.IsFull)
        {
            Fail(session, MessageType.JoinRoomFailed, RoomErrorCode.RoomFull, "Room is full.");
            return;
        }
        AddToRoom(session, room, playerProperties, created: false);
    }

    private void HandleJoinRandom(ClientSession session, ref WireReader reader)
    {
        var playerProperties = reader.ReadTable();
        reader.ExpectEnd();
        CheckTable(playerProperties);
        RemoveNulls(playerProperties);
        if (session.Room != null)
        {
            Fail(session, MessageType.JoinRandomFailed, RoomErrorCode.AlreadyInRoom, "Already in a room.");
            return;
        }
        foreach (var room in m_roomOrder)
        {
            if (room.IsOpen && room.IsVisible && !room.IsFull)
            {
                AddToRoom(session, room, playerProperties, created: false);
                return;
            }
        }
        Fail(session, MessageType.JoinRandomFailed, RoomErrorCode.NoMatchFound, "No open room found.");
    }

    private void Fail(ClientSession session, MessageType type, RoomErrorCode code, string message)
    {
        ServerMessages.Failure(m_writer, type, code, message);
        Send(session.Id, m_writer.Span);
    }

    private void AddToRoom(ClientSession session, Room room, PropertyTable properties, bool created)
    {
        var player = new RoomPlayer(room.TakeActorNumber(), session, properties);
        room.Players.Add(player.ActorNumber, player);
        if (room.Players.Count == 1)
            room.MasterActor = player.ActorNumber;
        session.Room = room;
        session.Player = player;
        session.IsInLobby = false;

        ServerMessages.PlayerEntered(m_writer, player.ActorNumber, session.Nickname, properties);
        SendToRoom(room, m_writer.Span, except: session.Id);

        ServerMessages.RoomJoinedHeader(m_writer, created, room.Name, room.MaxPlayers, room.IsOpen, room.IsVisible, room.BroadcastProperties,
            room.Properties, player.ActorNumber, room.MasterActor, room.Players.Count);
        foreach (var other in room.Players.Values)
            ServerMessages.RoomJoinedPlayer(m_writer, other.ActorNumber, other.Client.Nickname, other.Properties);
        m_writer.WriteCount(room.Objects.Count);
        foreach (var entry in room.Objects)
            ServerMessages.RoomJoinedObject(m_writer, entry.ViewId, entry.OwnerActor, entry.Template, entry.Position, entry.Rotation, entry.IsRoomObject);
        Send(session.Id, m_writer.Span);
        m_lobbyDirty = true;
    }

    private void RemoveFromRoom(ClientSession session, bool notifyLeaver)
    {
        var room = session.Room!;
        var player = session.Player!;
        room.Players.Remove(player.ActorNumber);
        session.Room = null;
        session.Player = null;

        // The leaver's own objects go with it; room objects stay for the next master.
        for (int i = room.Objects.Count - 1; i >= 0; i--)
        {
            var entry = room.Objects[i];
            if (!entry.IsRoomObject && entry.OwnerActor == player.ActorNumber)
            {
                room.RemoveObjectAt(i);
                ServerMessages.DestroyEvent(m_writer, entry.ViewId);
                SendToRoom(room, m_writer.Span, except: -1);
            }
        }
        ServerMessages.ActorEvent(m_writer, MessageType.PlayerLeft, player.ActorNumber);
        SendToRoom(room, m_writer.Span, except: -1);

        if (room.Players.Count == 0)
        {
            m_rooms.Remove(room.Name);
            m_roomOrder.Remove(room);
        }
        else if (room.MasterActor == player.ActorNumber)
        {
            room.MasterActor = room.Players.Keys.First();
            ServerMessages.ActorEvent(m_writer, MessageType.MasterClientSwitched, room.MasterActor);
            SendToRoom(room, m_writer.Span, except: -1);
        }
        if (notifyLeaver)
        {
            ServerMessages.Simple(m_writer, MessageType.LeftRoom);
            Send(session.Id, m_writer.Span);
        }
        m_lobbyDirty = true;
    }

    private static Room RequireRoom(ClientSession session) => session.Room ?? throw Reject("not in a room");

    private static bool IsMaster(ClientSession session) => session.Room != null && session.Room.MasterActor == session.Player!.ActorNumber;

    private static void CheckMergedCount(PropertyTable current, PropertyTable change)
    {
        int count = current.Count;
        foreach (var (key, value) in change)
        {
            bool exists = current.ContainsKey(key);
            if (value is null && exists) count--;
            else if (value is not null && !exists) count++;
        }
        if (count > ProtocolLimits.MAX_PROPERTIES)
            throw Reject("too many properties");
    }

    private void HandleSetPlayerProperties(ClientSession session, ref WireReader reader)
    {
        var room = RequireRoom(session);
        int actor = reader.ReadInt();
        var change = reader.ReadTable();
        reader.ExpectEnd();
        CheckTable(change);
        if (!room.Players.TryGetValue(actor, out var target))
            throw Reject($"no player {actor} in the room");
        if (actor != session.Player!.ActorNumber && !IsMaster(session))
            throw Reject("properties of another player");
        CheckMergedCount(target.Properties, change);
        target.Properties.Merge(change);
        ServerMessages.PlayerPropertiesChanged(m_writer, actor, change);
        SendToRoom(room, m_writer.Span, except: room.BroadcastProperties ? -1 : session.Id);
    }

    private void HandleSetRoomProperties(ClientSession session, ref WireReader reader)
    {
        var room = RequireRoom(session);
        var change = reader.ReadTable();
        reader.ExpectEnd();
        CheckTable(change);
        if (!IsMaster(session))
            throw Reject("room properties from a client that is not master");
        CheckMergedCount(room.Properties, change);
        room.Properties.Merge(change);
        ServerMessages.RoomPropertiesChanged(m_writer, change);
        SendToRoom(room, m_writer.Span, except: room.BroadcastProperties ? -1 : session.Id);
    }

    private void HandleSetRoomFlags(ClientSession session, ref WireReader reader)
    {
        var room = RequireRoom(session);
        bool isOpen = reader.ReadBool();
        bool isVisible = reader.ReadBool();
        reader.ExpectEnd();
        if (!IsMaster(session))
            throw Reject("room flags from a client that is not master");
        room.IsOpen = isOpen;
        room.IsVisible = isVisible;
        ServerMessages.RoomFlagsChanged(m_writer, isOpen, isVisible);
        SendToRoom(room, m_writer.Span, except: -1);
        m_lobbyDirty = true;
    }

    private static bool IsSceneViewId(int viewId) => viewId > 0 && viewId < ProtocolLimits.SCENE_VIEW_ID_END;

    private void HandleRpc(ClientSession session, ref WireReader reader)
    {
        var room = RequireRoom(session);
        int viewId = reader.ReadInt();
        string method = reader.ReadString(ProtocolLimits.MAX_METHOD_NAME_LENGTH);
        var target = (RpcTarget)reader.ReadByte();
        int targetActor = reader.ReadInt();
        var encodedArgs = reader.RemainingSpan;
        int count = reader.ReadCount(ProtocolLimits.MAX_RPC_ARGUMENTS);
        for (int i = 0; i < count; i++)
            reader.ReadValue();
        reader.ExpectEnd();
        if (method.Length == 0)
            throw Reject("empty method name");
        if (!IsSceneViewId(viewId) && room.FindObject(viewId) == null)
            throw Reject($"call on unknown view {viewId}");

        ServerMessages.RpcEvent(m_writer, session.Player!.ActorNumber, viewId, method, encodedArgs);
        switch (target)
        {
            case RpcTarget.All:
                SendToRoom(room, m_writer.Span, except: -1);
                break;
            case RpcTarget.Others:
                SendToRoom(room, m_writer.Span, except: session.Id);
                break;
            case RpcTarget.MasterClient:
                Send(room.Players[room.MasterActor].Client.Id, m_writer.Span);
                break;
            case RpcTarget.Player:
                if (!room.Players.TryGetValue(targetActor, out var player))
                    throw Reject($"call to absent player {targetActor}");
                Send(player.Client.Id, m_writer.Span);
                break;
            default:
                throw Reject($"bad call target {(byte)target}");
        }
    }

    private void HandleInstantiate(ClientSession session, ref WireReader reader)
    {
        var room = RequireRoom(session);
        int viewId = reader.ReadInt();
        string template = reader.ReadString(ProtocolLimits.MAX_TEMPLATE_NAME_LENGTH);
        Vector3 position = reader.ReadFiniteVector3();
        float rotation = reader.ReadFiniteFloat();
        bool isRoomObject = reader.ReadBool();
        reader.ExpectEnd();
        int actor = session.Player!.ActorNumber;
        if (template.Length == 0)
            throw Reject("empty template name");
        if (isRoomObject)
        {
            if (!IsMaster(session))
                throw Reject("room object from a client that is not master");
            if (viewId < ProtocolLimits.SCENE_VIEW_ID_END || viewId >= ProtocolLimits.VIEW_IDS_PER_ACTOR)
                throw Reject($"room view id {viewId} out of range");
        }
        else if (ProtocolLimits.OwnerOfViewId(viewId) != actor || viewId % ProtocolLimits.VIEW_IDS_PER_ACTOR == 0)
        {
            throw Reject($"view id {viewId} outside the range of actor {actor}");
        }
        if (room.FindObject(viewId) != null)
            throw Reject($"view id {viewId} already in use");
        if (room.Objects.Count >= ProtocolLimits.MAX_OBJECTS_PER_ROOM)
            throw Reject("too many objects in the room");
        var entry = new NetworkObjectInfo(viewId, isRoomObject ? 0 : actor, template, position, rotation, isRoomObject);
        room.AddObject(entry);
        ServerMessages.InstantiateEvent(m_writer, viewId, entry.OwnerActor, template, position, rotation, isRoomObject);
        SendToRoom(room, m_writer.Span, except: session.Id);
    }

    private void HandleDestroy(ClientSession session, ref WireReader reader)
    {
        var room = RequireRoom(session);
        int viewId = reader.ReadInt();
        reader.ExpectEnd();
        var entry = room.FindObject(viewId) ?? throw Reject($"destroy of unknown view {viewId}");
        bool allowed = entry.IsRoomObject ? IsMaster(session) : entry.OwnerActor == session.Player!.ActorNumber || IsMaster(session);
        if (!allowed)
            throw Reject($"destroy of view {viewId} not controlled by the sender");
        room.RemoveObject(entry);
        ServerMessages.DestroyEvent(m_writer, viewId);
        SendToRoom(room, m_writer.Span, except: session.Id);
    }

    private void HandleDestroyPlayerObjects(ClientSession session)
    {
        var room = RequireRoom(session);
        int actor = session.Player!.ActorNumber;
        DestroyWhere(room, session.Id, entry => !entry.IsRoomObject && entry.OwnerActor == actor);
    }

    private void HandleDestroyAll(ClientSession session)
    {
        var room = RequireRoom(session);
        if (!IsMaster(session))
            throw Reject("destroy-all from a client that is not master");
        DestroyWhere(room, session.Id, _ => true);
    }

    private void DestroyWhere(Room room, int senderId, Func<NetworkObjectInfo, bool> predicate)
    {
        for (int i = 0; i < room.Objects.Count;)
        {
            var entry = room.Objects[i];
            if (!predicate(entry))
            {
                i++;
                continue;
            }
            room.RemoveObjectAt(i);
            ServerMessages.DestroyEvent(m_writer, entry.ViewId);
            SendToRoom(room, m_writer.Span, except: senderId);
        }
    }

    private bool Controls(Room room, ClientSession session, int viewId)
    {
        if (IsSceneViewId(viewId))
            return IsMaster(session);
        var entry = room.FindObject(viewId);
        if (entry == null)
            return false;
        return entry.IsRoomObject ? IsMaster(session) : entry.OwnerActor == session.Player!.ActorNumber;
    }

    private void HandleStreamBatch(ClientSession session, ReadOnlySpan<byte> data, ref WireReader reader)
    {
        var room = RequireRoom(session);
        int bodyStart = reader.Position;
        float sentTime = reader.ReadFiniteFloat();
        int count = reader.ReadCount(ProtocolLimits.MAX_STREAM_ENTRIES);
        int valid = 0;
        // First pass decodes everything, so a truncated batch is dropped whole before anything is relayed.
        Span<bool> keep = stackalloc bool[count];
        var probe = reader;
        for (int i = 0; i < count; i++)
        {
            int viewId = probe.ReadInt();
            probe.ReadBytes(ProtocolLimits.MAX_STREAM_ENTRY_BYTES);
            keep[i] = Controls(room, session, viewId);
            if (keep[i]) valid++;
        }
        probe.ExpectEnd();
        if (valid < count)
        {
            Metrics.StreamEntriesDropped += count - valid;
            if (valid == 0)
                throw Reject("stream of views the sender does not control");
        }
        if (room.Players.Count <= 1)
            return;

        ReadOnlySpan<byte> body;
        if (valid == count)
        {
            body = data[bodyStart..];
        }
        else
        {
            m_scratch.Reset();
            m_scratch.WriteFloat(sentTime);
            m_scratch.WriteCount(valid);
            for (int i = 0; i < count; i++)
            {
                int viewId = reader.ReadInt();
                var payload = reader.ReadBytes(ProtocolLimits.MAX_STREAM_ENTRY_BYTES);
                if (keep[i])
                    ClientMessages.StreamBatchEntry(m_scratch, viewId, payload);
            }
            body = m_scratch.Span;
        }
        ServerMessages.StreamEvent(m_writer, session.Player!.ActorNumber, body);
        foreach (var player in room.Players.Values)
            if (player.Client.Id != session.Id)
                Send(player.Client.Id, m_writer.Span, reliable: false);
    }

    private void WriteRoomList(WireWriter w)
    {
        var rooms = new List<RoomInfo>();
        foreach (var room in m_roomOrder)
            if (room.IsVisible && rooms.Count < ProtocolLimits.MAX_ROOM_LIST)
                rooms.Add(room.ToInfo());
        ServerMessages.RoomList(w, rooms);
    }

    private void SendToRoom(Room room, ReadOnlySpan<byte> data, int except)
    {
        foreach (var player in room.Players.Values)
            if (player.Client.Id != except)
                Send(player.Client.Id, data);
    }

    private void Send(int clientId, ReadOnlySpan<byte> data, bool reliable = true)
    {
        Metrics.MessagesSent++;
        Metrics.BytesSent += data.Length;
        m_transport.Send(clientId, data, reliable);
    }
}
