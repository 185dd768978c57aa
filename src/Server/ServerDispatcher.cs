using Network;

namespace Server;

/// <summary>
/// Decodes one client message, checks it against the sender's session, room and role, applies it through the lobby
/// and the room, and sends what follows from it. Anything malformed or not allowed throws <see cref="ProtocolException"/>
/// before anything changed; the caller drops and counts it.
/// </summary>
public sealed class ServerDispatcher(ServerContext context)
{
    private readonly ServerOutput m_output = context.Output;
    private readonly Lobby m_lobby = context.Lobby;
    private readonly WireWriter m_scratch = new(1024);
    private readonly List<NetworkObjectInfo> m_removed = new();

    public void Dispatch(ClientSession session, ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        var type = r.ReadType();
        if (!session.IsWelcomed && type != MessageType.Hello)
            throw new ProtocolException($"{type} before hello");
        switch (type)
        {
            case MessageType.Hello: HandleHello(session, Read<HelloMessage>(ref r)); break;
            case MessageType.SetNickname: HandleSetNickname(session, Read<SetNicknameMessage>(ref r)); break;
            case MessageType.JoinLobby: r.ExpectEnd(); HandleJoinLobby(session); break;
            case MessageType.LeaveLobby: r.ExpectEnd(); HandleLeaveLobby(session); break;
            case MessageType.CreateRoom: HandleCreateRoom(session, Read<CreateRoomMessage>(ref r)); break;
            case MessageType.JoinRoom: HandleJoinRoom(session, Read<JoinRoomMessage>(ref r)); break;
            case MessageType.JoinRandomRoom: HandleJoinRandom(session, Read<JoinRandomRoomMessage>(ref r)); break;
            case MessageType.LeaveRoom:
                r.ExpectEnd();
                RequireRoom(session, out _);
                LeaveRoom(session, notifyLeaver: true);
                break;
            case MessageType.SetPlayerProperties: HandleSetPlayerProperties(session, Read<SetPlayerPropertiesMessage>(ref r)); break;
            case MessageType.SetRoomProperties: HandleSetRoomProperties(session, Read<SetRoomPropertiesMessage>(ref r)); break;
            case MessageType.SetRoomFlags: HandleSetRoomFlags(session, Read<SetRoomFlagsMessage>(ref r)); break;
            case MessageType.Rpc: HandleRpc(session, ref r); break;
            case MessageType.Instantiate: HandleInstantiate(session, Read<InstantiateMessage>(ref r)); break;
            case MessageType.Destroy: HandleDestroy(session, Read<DestroyMessage>(ref r)); break;
            case MessageType.DestroyPlayerObjects: r.ExpectEnd(); HandleDestroyObjects(session, everything: false); break;
            case MessageType.DestroyAll: r.ExpectEnd(); HandleDestroyObjects(session, everything: true); break;
            case MessageType.StreamBatch: HandleStreamBatch(session, data, ref r); break;
            case MessageType.Ping:
                var ping = Read<PingMessage>(ref r);
                m_output.Send(session.Id, m_output.Writer.Reset().WriteMessage(new PongMessage(ping.ClientTime)).Span, reliable: false);
                break;
            default:
                throw new ProtocolException($"unexpected message type {(byte)type}");
        }
    }

    private static T Read<T>(ref WireReader r) where T : struct, IWireMessage<T>
    {
        var message = T.Read(ref r);
        r.ExpectEnd();
        return message;
    }

    private static Room RequireRoom(ClientSession session, out RoomPlayer player)
    {
        if (session.Room is not { } room || session.Player is not { } seated)
            throw new ProtocolException("not in a room");
        player = seated;
        return room;
    }

    // ---- session and lobby ----

    private void HandleHello(ClientSession session, in HelloMessage hello)
    {
        if (session.IsWelcomed)
            throw new ProtocolException("second hello");
        session.Nickname = hello.Nickname;
        session.IsWelcomed = true;
        m_output.Send(session, new WelcomeMessage(session.Id, context.Region, context.ContentPort));
        m_lobby.MarkChanged();
    }

    private void HandleSetNickname(ClientSession session, in SetNicknameMessage message)
    {
        session.Nickname = message.Nickname;
        if (session.Room is { } room && session.Player is { } player)
            m_output.SendToRoom(room, new PlayerNicknameChangedMessage(player.ActorNumber, message.Nickname), except: session.Id);
    }

    private void HandleJoinLobby(ClientSession session)
    {
        if (session.Room != null)
            throw new ProtocolException("join lobby while in a room");
        m_lobby.Enter(session, context.ClientCount);
    }

    private void HandleLeaveLobby(ClientSession session)
    {
        if (!session.IsInLobby)
            throw new ProtocolException("leave lobby while not in it");
        m_lobby.Leave(session);
        m_output.SendSignal(session, MessageType.LobbyLeft);
    }

    // ---- joining and leaving rooms ----

    private void HandleCreateRoom(ClientSession session, CreateRoomMessage request)
    {
        if (session.Room != null)
        {
            Fail(session, RoomRequest.Create, RoomErrorCode.AlreadyInRoom, "Already in a room.");
            return;
        }
        string name = request.Name.Length == 0 ? m_lobby.NewRoomName() : request.Name;
        if (m_lobby.Find(name) != null)
        {
            Fail(session, RoomRequest.Create, RoomErrorCode.NameTaken, "A room with this name already exists.");
            return;
        }
        int maxPlayers = request.MaxPlayers;
        if (maxPlayers == 0 || maxPlayers > ProtocolLimits.MAX_PLAYERS_PER_ROOM)
            maxPlayers = ProtocolLimits.MAX_PLAYERS_PER_ROOM;
        var room = new Room(name, maxPlayers, request.IsOpen, request.IsVisible, request.BroadcastProperties, WithoutNulls(request.RoomProperties));
        m_lobby.Add(room);
        EnterRoom(session, room, WithoutNulls(request.PlayerProperties), created: true);
    }

    private void HandleJoinRoom(ClientSession session, JoinRoomMessage request)
    {
        if (session.Room != null)
        {
            Fail(session, RoomRequest.Join, RoomErrorCode.AlreadyInRoom, "Already in a room.");
            return;
        }
        var room = m_lobby.Find(request.Name);
        if (room == null)
            Fail(session, RoomRequest.Join, RoomErrorCode.RoomNotFound, "Room not found.");
        else if (!room.IsOpen)
            Fail(session, RoomRequest.Join, RoomErrorCode.RoomClosed, "Room is closed.");
        else if (room.IsFull)
            Fail(session, RoomRequest.Join, RoomErrorCode.RoomFull, "Room is full.");
        else
            EnterRoom(session, room, WithoutNulls(request.PlayerProperties), created: false);
    }

    private void HandleJoinRandom(ClientSession session, JoinRandomRoomMessage request)
    {
        if (session.Room != null)
        {
            Fail(session, RoomRequest.JoinRandom, RoomErrorCode.AlreadyInRoom, "Already in a room.");
            return;
        }
        if (m_lobby.FindRandom() is { } room)
            EnterRoom(session, room, WithoutNulls(request.PlayerProperties), created: false);
        else
            Fail(session, RoomRequest.JoinRandom, RoomErrorCode.NoMatchFound, "No open room found.");
    }

    /// <summary>A join's properties are a whole table, not a change: a null value is simply not there.</summary>
    private static PropertyTable WithoutNulls(PropertyTable table)
    {
        foreach (var key in table.Where(pair => pair.Value is null).Select(pair => pair.Key).ToList())
            table.Remove(key);
        return table;
    }

    private void Fail(ClientSession session, RoomRequest request, RoomErrorCode code, string message) =>
        m_output.Send(session, new RoomRequestFailedMessage(request, code, message));

    private void EnterRoom(ClientSession session, Room room, PropertyTable properties, bool created)
    {
        m_lobby.Leave(session);
        var player = room.Join(session, properties);
        m_output.SendToRoom(room, new PlayerEnteredMessage(new RoomMember(player.ActorNumber, session.Nickname, properties)), except: session.Id);
        var members = room.Players.Values.Select(p => new RoomMember(p.ActorNumber, p.Client.Nickname, p.Properties)).ToArray();
        m_output.Send(session, new RoomJoinedMessage(created, room.Name, room.MaxPlayers, room.IsOpen, room.IsVisible, room.BroadcastProperties,
            room.Properties, player.ActorNumber, room.MasterActor, members, room.Objects));
        m_lobby.MarkChanged();
    }

    /// <summary>Takes the session out of its room: its objects go, the others hear it, a new master is named if needed.</summary>
    public void LeaveRoom(ClientSession session, bool notifyLeaver)
    {
        var room = RequireRoom(session, out var player);
        m_removed.Clear();
        int newMaster = room.Leave(player, m_removed);
        foreach (var entry in m_removed)
            m_output.SendToRoom(room, new DestroyEventMessage(entry.ViewId));
        m_output.SendToRoom(room, new PlayerLeftMessage(player.ActorNumber));
        if (room.IsEmpty)
            m_lobby.Remove(room);
        else if (newMaster != 0)
            m_output.SendToRoom(room, new MasterClientSwitchedMessage(newMaster));
        if (notifyLeaver)
            m_output.SendSignal(session, MessageType.LeftRoom);
        m_lobby.MarkChanged();
    }

    // ---- inside a room ----

    private void HandleSetPlayerProperties(ClientSession session, in SetPlayerPropertiesMessage message)
    {
        var room = RequireRoom(session, out var player);
        room.SetPlayerProperties(player, message.Actor, message.Change);
        m_output.SendToRoom(room, new PlayerPropertiesChangedMessage(message.Actor, message.Change), except: room.BroadcastProperties ? -1 : session.Id);
    }

    private void HandleSetRoomProperties(ClientSession session, in SetRoomPropertiesMessage message)
    {
        var room = RequireRoom(session, out var player);
        room.SetProperties(player, message.Change);
        m_output.SendToRoom(room, new RoomPropertiesChangedMessage(message.Change), except: room.BroadcastProperties ? -1 : session.Id);
    }

    private void HandleSetRoomFlags(ClientSession session, in SetRoomFlagsMessage message)
    {
        var room = RequireRoom(session, out var player);
        room.SetFlags(player, message.IsOpen, message.IsVisible);
        m_output.SendToRoom(room, new RoomFlagsChangedMessage(message.IsOpen, message.IsVisible));
        m_lobby.MarkChanged();
    }

    private void HandleRpc(ClientSession session, ref WireReader r)
    {
        var room = RequireRoom(session, out var player);
        var call = RpcRelay.Read(ref r);
        r.ExpectEnd();
        if (!room.HasView(call.ViewId))
            throw new ProtocolException($"call on unknown view {call.ViewId}");
        RoomPlayer? target = null;
        if (call.Target == RpcTarget.Player && !room.Players.TryGetValue(call.TargetActor, out target))
            throw new ProtocolException($"call to absent player {call.TargetActor}");

        RpcEventMessage.WriteRelay(m_output.Writer.Reset(), player.ActorNumber, call);
        var relayed = m_output.Writer.Span;
        switch (call.Target)
        {
            case RpcTarget.All: m_output.SendToRoom(room, relayed); break;
            case RpcTarget.Others: m_output.SendToRoom(room, relayed, except: session.Id); break;
            case RpcTarget.MasterClient: m_output.Send(room.Players[room.MasterActor].Client.Id, relayed); break;
            default: m_output.Send(target!.Client.Id, relayed); break;
        }
    }

    private void HandleInstantiate(ClientSession session, in InstantiateMessage message)
    {
        var room = RequireRoom(session, out var player);
        var entry = room.AddObject(player, message);
        m_output.SendToRoom(room, new InstantiateEventMessage(entry), except: session.Id);
    }

    private void HandleDestroy(ClientSession session, in DestroyMessage message)
    {
        var room = RequireRoom(session, out var player);
        room.RemoveObject(player, message.ViewId);
        m_output.SendToRoom(room, new DestroyEventMessage(message.ViewId), except: session.Id);
    }

    private void HandleDestroyObjects(ClientSession session, bool everything)
    {
        var room = RequireRoom(session, out var player);
        m_removed.Clear();
        room.RemoveObjectsOf(player, everything, m_removed);
        foreach (var entry in m_removed)
            m_output.SendToRoom(room, new DestroyEventMessage(entry.ViewId), except: session.Id);
    }

    private void HandleStreamBatch(ClientSession session, ReadOnlySpan<byte> data, ref WireReader r)
    {
        var room = RequireRoom(session, out var player);
        int bodyStart = r.Position;
        var (sentTime, count) = StreamBatch.ReadHeader(ref r);
        int valid = 0;
        // First pass decodes everything, so a truncated batch is dropped whole before anything is relayed.
        Span<bool> keep = stackalloc bool[count];
        var probe = r;
        for (int i = 0; i < count; i++)
        {
            int viewId = StreamBatch.ReadEntry(ref probe, out _);
            keep[i] = room.Controls(player, viewId);
            if (keep[i]) valid++;
        }
        probe.ExpectEnd();
        if (valid < count)
        {
            context.Metrics.StreamEntriesDropped += count - valid;
            if (valid == 0)
                throw new ProtocolException("stream of views the sender does not control");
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
                int viewId = StreamBatch.ReadEntry(ref r, out var payload);
                if (keep[i])
                    StreamBatch.WriteEntry(m_scratch, viewId, payload);
            }
            body = m_scratch.Span;
        }
        StreamEvent.Write(m_output.Writer.Reset(), player.ActorNumber, body);
        foreach (var other in room.Players.Values)
            if (other.Client.Id != session.Id)
                m_output.Send(other.Client.Id, m_output.Writer.Span, reliable: false);
    }
}
