/*
 * Turns one decoded client message into room and lobby changes plus the messages that tell clients
 * about them. Dispatch reads the type byte and routes to a handler, which checks the session's
 * state, calls the lobby or the room, and only then queues output, so a check that throws leaves
 * nothing announced. There are two ways to say no: a ProtocolException, which ServerCore.OnReceive
 * counts as a drop, and a refusal message sent back to the client. A session must say hello first,
 * and the room handlers get their room and player through RequireRoom. The handlers share a
 * scratch writer and a removal list, which works because the server calls them from one thread.
 * Stream batches are the exception to immediate queuing: they are parked in the room until the
 * tick's flush.
 */
using Network;

namespace Server;

/// <summary>
/// Decodes one client message, checks it against the sender's session, room and role, applies it through the lobby
/// and the room, and queues what follows from it. Anything malformed or not allowed throws <see cref="ProtocolException"/>
/// before anything changed; the caller drops and counts it. A request the rules allow but the room cannot grant (a full
/// room, a used-up share of objects, a wrong code) is answered with a refusal instead.
/// </summary>
public sealed class ServerDispatcher(ServerContext context)
{
    private readonly ServerOutput m_output = context.Output;
    private readonly Lobby m_lobby = context.Lobby;
    /// <summary>
    /// Holds the stream block being built and is reset for each batch, so its contents count only
    /// until AddStreamBlock returns.
    /// </summary>
    private readonly WireWriter m_scratch = new(1024);
    /// <summary>
    /// Filled by the room with the objects a leave or a mass destroy removed. Each user clears it
    /// first; otherwise the previous call's objects would be announced as destroyed again, possibly
    /// to another room.
    /// </summary>
    private readonly List<NetworkObjectInfo> m_removed = new();

    public void Dispatch(ClientSession session, ReadOnlySpan<byte> message, byte serial)
    {
        var r = new WireReader(message);
        var type = r.ReadType();
        // This one gate covers every type but Hello, so the handlers need not check IsWelcomed
        // themselves; even a ping is refused before it.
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
            // Calls and stream batches take the reader itself instead of going through Read, so
            // each handler has to make sure on its own that the whole message was consumed.
            case MessageType.Rpc: HandleRpc(session, ref r); break;
            case MessageType.Instantiate: HandleInstantiate(session, Read<InstantiateMessage>(ref r)); break;
            case MessageType.Destroy: HandleDestroy(session, Read<DestroyMessage>(ref r)); break;
            case MessageType.DestroyPlayerObjects: r.ExpectEnd(); HandleDestroyObjects(session, everything: false); break;
            case MessageType.DestroyAll: r.ExpectEnd(); HandleDestroyObjects(session, everything: true); break;
            case MessageType.StreamBatch: HandleStreamBatch(session, ref r, serial); break;
            case MessageType.Ping:
                var ping = Read<PingMessage>(ref r);
                m_output.Unreliable(session, m_output.Encode(new PongMessage(ping.ClientTime)));
                break;
            default:
                throw new ProtocolException($"unexpected message type {(byte)type}");
        }
    }

    /// <summary>
    /// Takes the reader by reference so that ExpectEnd sees the position T.Read stopped at. Bytes
    /// left over after a well-formed body make the whole message invalid, and this shows before any
    /// handler runs.
    /// </summary>
    private static T Read<T>(ref WireReader r) where T : struct, IWireMessage<T>
    {
        var message = T.Read(ref r);
        r.ExpectEnd();
        return message;
    }

    /// <summary>
    /// Both the room and the seat must be present. Handlers call this before touching anything, so
    /// a request that arrives after the sender left its room ends here as a counted drop.
    /// </summary>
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
        // The welcome is queued before the stream path offer. The offer is optional: when the
        // transport returns null, the client gets the welcome alone.
        m_output.Control(session, new WelcomeMessage(session.Id, context.Region, context.ContentPort));
        if (context.Transport.OfferStreamPath(session.Id) is { } path)
            m_output.Control(session, new StreamPathOfferMessage(session.Id, path.Port, path.Token));
    }

    private void HandleSetNickname(ClientSession session, in SetNicknameMessage message)
    {
        // The name is kept on the session, not on the seat, and EnterRoom reads it from there, so
        // players who join later see the new name without further work. Only those already in the
        // room need the message.
        session.Nickname = message.Nickname;
        if (session.Room is { } room && session.Player is { } player)
            m_output.ToRoom(room, player.Channel, m_output.Encode(new PlayerNicknameChangedMessage(player.ActorNumber, message.Nickname)), except: session.Id);
    }

    private void HandleJoinLobby(ClientSession session)
    {
        if (session.Room != null)
            throw new ProtocolException("join lobby while in a room");
        // Enter returns false when the session comes back too soon; that is treated as a dropped
        // message, with no answer to the client.
        if (!m_lobby.Enter(session, context.ClientCount, context.Clock()))
            throw new ProtocolException("entering the lobby too often");
    }

    private void HandleLeaveLobby(ClientSession session)
    {
        if (!session.IsInLobby)
            throw new ProtocolException("leave lobby while not in it");
        m_lobby.Leave(session);
        m_output.Control(session, m_output.EncodeSignal(MessageType.LobbyLeft));
    }

    // ---- joining and leaving rooms ----

    private void HandleCreateRoom(ClientSession session, CreateRoomMessage request)
    {
        // The server's cap is both the limit and the default. With a cap of 10, a request for 11
        // is refused, 4 gives a room of 4, and 0 passes this check and becomes 10 when the room is
        // built.
        int cap = context.Settings.MaxPlayersPerRoom;
        if (session.Room != null)
            Fail(session, RoomRequest.Create, RoomErrorCode.AlreadyInRoom, "Already in a room.");
        else if (request.MaxPlayers > cap)
            Fail(session, RoomRequest.Create, RoomErrorCode.InvalidRequest, $"Rooms hold at most {cap} players.");
        else if (!TablesFit(request.RoomProperties, request.PlayerProperties))
            Fail(session, RoomRequest.Create, RoomErrorCode.InvalidRequest, "The room's or the player's properties are too large.");
        else
        {
            // An empty name asks the server to choose one. The lookup below runs for chosen and
            // generated names alike, so a room is added only under a name that is not in use.
            string name = request.Name.Length == 0 ? m_lobby.NewRoomName() : request.Name;
            if (m_lobby.Find(name) != null)
            {
                Fail(session, RoomRequest.Create, RoomErrorCode.NameTaken, "A room with this name already exists.");
                return;
            }
            var room = new Room(name, request.MaxPlayers == 0 ? cap : request.MaxPlayers, request.IsOpen, request.IsVisible, request.BroadcastProperties,
                WithoutNulls(request.RoomProperties));
            // The room has to be in the lobby before its creator enters, because EnterRoom
            // finishes by reporting a change of that room to the lobby.
            m_lobby.Add(room);
            EnterRoom(session, room, WithoutNulls(request.PlayerProperties), created: true);
        }
    }

    private void HandleJoinRoom(ClientSession session, JoinRoomMessage request)
    {
        if (session.Room != null)
        {
            Fail(session, RoomRequest.Join, RoomErrorCode.AlreadyInRoom, "Already in a room.");
            return;
        }
        double now = context.Clock();
        // Asked before the lookup, so a client that has to wait learns nothing about whether the
        // name exists. The wait is rounded up for the text: 2.3 seconds left reads as 3 s, never
        // as 0 s while a wait remains.
        double wait = context.JoinGuard.WaitBeforeGuess(session.CodeGuesses, session.Address, now);
        if (wait > 0)
        {
            context.Metrics.CodeGuessesRefused++;
            Fail(session, RoomRequest.Join, RoomErrorCode.TooManyAttempts, $"Too many wrong room codes; try again in {Math.Ceiling(wait)} s.");
            return;
        }
        var room = m_lobby.Find(request.Name);
        // The first matching arm wins, so a room that is both closed and full is reported as
        // closed. The enum's default value stands for success, which means a refusal code equal to
        // it would let the player in.
        var (code, text) = room switch
        {
            null => (RoomErrorCode.RoomNotFound, "Room not found."),
            { IsOpen: false } => (RoomErrorCode.RoomClosed, "Room is closed."),
            { IsFull: true } => (RoomErrorCode.RoomFull, "Room is full."),
            _ when !TablesFit(request.PlayerProperties) => (RoomErrorCode.InvalidRequest, "The player's properties are too large."),
            _ => (default(RoomErrorCode), ""),
        };
        if (code != default)
        {
            // A code that does not get the player in tells a guesser something either way.
            context.JoinGuard.WrongGuess(session.CodeGuesses, session.Address, now);
            Fail(session, RoomRequest.Join, code, text);
            return;
        }
        // Reached only when the room can be entered. It is given the session's own guesses and not
        // the address, unlike WrongGuess, which gets both.
        context.JoinGuard.RightGuess(session.CodeGuesses);
        EnterRoom(session, room!, WithoutNulls(request.PlayerProperties), created: false);
    }

    /// <summary>
    /// No code is supplied here, so the join guard is not consulted. The search comes last, after
    /// the checks that depend only on the requester.
    /// </summary>
    private void HandleJoinRandom(ClientSession session, JoinRandomRoomMessage request)
    {
        if (session.Room != null)
            Fail(session, RoomRequest.JoinRandom, RoomErrorCode.AlreadyInRoom, "Already in a room.");
        else if (!TablesFit(request.PlayerProperties))
            Fail(session, RoomRequest.JoinRandom, RoomErrorCode.InvalidRequest, "The player's properties are too large.");
        else if (m_lobby.FindRandom() is { } room)
            EnterRoom(session, room, WithoutNulls(request.PlayerProperties), created: false);
        else
            Fail(session, RoomRequest.JoinRandom, RoomErrorCode.NoMatchFound, "No open room found.");
    }

    /// <summary>
    /// Turns the exception from CheckTableSize into a plain answer, so that an oversized table on
    /// create or join is refused with a message instead of being dropped silently. It has to run
    /// before Room or Join is given the tables.
    /// </summary>
    private static bool TablesFit(params PropertyTable[] tables)
    {
        try
        {
            foreach (var table in tables)
                Room.CheckTableSize(table);
            return true;
        }
        catch (ProtocolException)
        {
            return false;
        }
    }

    /// <summary>A join's properties are a whole table, not a change: a null value is simply not there.</summary>
    private static PropertyTable WithoutNulls(PropertyTable table)
    {
        // The keys are copied to a list first because the table is changed while they are walked.
        // The request's own table is edited and returned: {a: 1, b: null} comes back as {a: 1}.
        foreach (var key in table.Where(pair => pair.Value is null).Select(pair => pair.Key).ToList())
            table.Remove(key);
        return table;
    }

    private void Fail(ClientSession session, RoomRequest request, RoomErrorCode code, string message) =>
        m_output.Control(session, new RoomRequestFailedMessage(request, code, message));

    /// <summary>Seats the session, tells the room (on every channel) and sends the join answer: the room, its players, its objects.</summary>
    private void EnterRoom(ClientSession session, Room room, PropertyTable properties, bool created)
    {
        // Runs whether or not the session was in the lobby, since creating and joining do not
        // require it.
        m_lobby.Leave(session);
        var player = room.Join(session, properties);
        // Each player's traffic rides a channel picked from its actor number, so the entry is sent
        // on all of them, to stand ahead of whatever follows on any one. The newcomer is left out,
        // as it gets the full answer below.
        m_output.ToRoomEverywhere(room, m_output.Encode(new PlayerEnteredMessage(new RoomMember(player.ActorNumber, session.Nickname, properties))),
            except: session.Id);
        // Sent after Join, so the counts include the newcomer and match the messages that follow:
        // entering a room of 2 players and 5 objects announces 3 and 5, then sends 3 members and 5
        // objects. The join serial goes along because HandleStreamBatch ignores batches carrying a
        // different one.
        m_output.Control(session, new RoomJoinedMessage(created, room.Name, room.MaxPlayers, room.IsOpen, room.IsVisible, room.BroadcastProperties,
            room.Properties, player.ActorNumber, room.MasterActor, room.MasterEpoch, session.JoinSerial, room.Players.Count, room.Objects.Count));
        foreach (var member in room.Players)
            m_output.Control(session, new RoomMemberMessage(new RoomMember(member.ActorNumber, member.Client.Nickname, member.Properties)));
        foreach (var entry in room.Objects)
            m_output.Control(session, new InstantiateEventMessage(entry));
        m_lobby.RoomChanged(room);
    }

    /// <summary>Takes the session out of its room: its objects go, the others hear it, a new master is named if needed.</summary>
    public void LeaveRoom(ClientSession session, bool notifyLeaver)
    {
        var room = RequireRoom(session, out var player);
        m_removed.Clear();
        // The player reference is fetched before this and stays usable afterwards, which the
        // messages below rely on for the actor number and channel. A result of 0 means the master
        // did not change.
        int newMaster = room.Leave(player, m_removed);
        foreach (var entry in m_removed)
            m_output.ToRoom(room, player.Channel, m_output.Encode(new DestroyEventMessage(entry.ViewId)));
        m_output.ToRoomEverywhere(room, m_output.Encode(new PlayerLeftMessage(player.ActorNumber)));
        // An empty room is taken out of the lobby at once; there is nobody left to name a master
        // for.
        if (room.IsEmpty)
            m_lobby.Remove(room);
        else
        {
            if (newMaster != 0)
                m_output.ToRoomEverywhere(room, m_output.Encode(new MasterClientSwitchedMessage(newMaster, room.MasterEpoch)));
            m_lobby.RoomChanged(room);
        }
        // False when the connection is already gone, as in OnDisconnected, where there is nobody
        // to answer.
        if (notifyLeaver)
            m_output.Control(session, m_output.EncodeSignal(MessageType.LeftRoom));
    }

    // ---- inside a room ----

    private void HandleSetPlayerProperties(ClientSession session, in SetPlayerPropertiesMessage message)
    {
        var room = RequireRoom(session, out var player);
        room.SetPlayerProperties(player, message.Actor, message.Change);
        // The room has accepted the change by now. With BroadcastProperties on, -1 excludes
        // nobody, so the sender hears its own change back in line with everyone else's; with it
        // off, only the others are told.
        m_output.ToRoom(room, player.Channel, m_output.Encode(new PlayerPropertiesChangedMessage(message.Actor, message.Change)),
            except: room.BroadcastProperties ? -1 : session.Id);
    }

    private void HandleSetRoomProperties(ClientSession session, in SetRoomPropertiesMessage message)
    {
        var room = RequireRoom(session, out var player);
        room.SetProperties(player, message.Change);
        m_output.ToRoom(room, player.Channel, m_output.Encode(new RoomPropertiesChangedMessage(message.Change)),
            except: room.BroadcastProperties ? -1 : session.Id);
    }

    private void HandleSetRoomFlags(ClientSession session, in SetRoomFlagsMessage message)
    {
        var room = RequireRoom(session, out var player);
        room.SetFlags(player, message.IsOpen, message.IsVisible);
        // Nobody is excluded, so the sender also gets the new flags back. The lobby is told as
        // well, because open and visible bear on how the room is offered to others.
        m_output.ToRoom(room, player.Channel, m_output.Encode(new RoomFlagsChangedMessage(message.IsOpen, message.IsVisible)));
        m_lobby.RoomChanged(room);
    }

    private void HandleRpc(ClientSession session, ref WireReader r)
    {
        var room = RequireRoom(session, out var player);
        var call = RpcRelay.Read(ref r);
        r.ExpectEnd();
        if (!room.HasView(call.ViewId))
            throw new ProtocolException($"call on unknown view {call.ViewId}");
        RoomPlayer? target = null;
        // The target is looked up only for a call to a single player, and its absence stops the
        // call before anything is written.
        if (call.Target == RpcTarget.Player && (target = room.FindPlayer(call.TargetActor)) == null)
            throw new ProtocolException($"call to absent player {call.TargetActor}");

        // The call is encoded once and the same bytes go to whichever receivers the switch picks.
        // The sender's actor number comes from its seat, not from the message, so a client cannot
        // call in another player's name.
        var writer = m_output.BeginMessage();
        RpcEventMessage.WriteRelay(writer, player.ActorNumber, call);
        var relayed = writer.Span;
        switch (call.Target)
        {
            case RpcTarget.All: m_output.ToRoom(room, player.Channel, relayed); break;
            case RpcTarget.Others: m_output.ToRoom(room, player.Channel, relayed, except: session.Id); break;
            case RpcTarget.MasterClient: m_output.Room(room.Master.Client, player.Channel, relayed); break;
            default: m_output.Room(target!.Client, player.Channel, relayed); break;
        }
    }

    private void HandleInstantiate(ClientSession session, in InstantiateMessage message)
    {
        var room = RequireRoom(session, out var player);
        // A null entry means the share of objects is used up, and only the sender hears of it. On
        // success the sender gets no answer; the others get the new object.
        if (room.AddObject(player, message) is { } entry)
        {
            m_output.ToRoom(room, player.Channel, m_output.Encode(new InstantiateEventMessage(entry)), except: session.Id);
            return;
        }
        context.Metrics.ObjectsRefused++;
        string whose = message.IsRoomObject ? "The room holds" : "You hold";
        m_output.Room(session, player.Channel, m_output.Encode(new InstantiateRefusedMessage(message.ViewId, RoomErrorCode.TooManyObjects,
            $"{whose} {room.ObjectBudget} objects, the most it may.")));
    }

    private void HandleDestroy(ClientSession session, in DestroyMessage message)
    {
        var room = RequireRoom(session, out var player);
        room.RemoveObject(player, message.ViewId);
        m_output.ToRoom(room, player.Channel, m_output.Encode(new DestroyEventMessage(message.ViewId)), except: session.Id);
    }

    private void HandleDestroyObjects(ClientSession session, bool everything)
    {
        var room = RequireRoom(session, out var player);
        m_removed.Clear();
        // The flag decides between the player's own objects and all that the room may remove for
        // it. One destroy event goes out per removed object, so an empty list sends nothing.
        room.RemoveObjectsOf(player, everything, m_removed);
        foreach (var entry in m_removed)
            m_output.ToRoom(room, player.Channel, m_output.Encode(new DestroyEventMessage(entry.ViewId)), except: session.Id);
    }

    /// <summary>
    /// Checks a stream batch entry by entry: a damaged one drops the batch, one of a view the sender does not control is
    /// left out. What remains becomes one block of the room's streams for this tick, relayed at the tick's end.
    /// Allocates nothing: the entries are checked in place and copied once into the room's block buffer.
    /// </summary>
    private void HandleStreamBatch(ClientSession session, ref WireReader r, byte serial)
    {
        var room = RequireRoom(session, out var player);
        // A batch written for the room the client was in before is of no use here.
        if (serial != session.JoinSerial)
            return;
        ushort time = r.ReadUInt16();
        // The entries go after room for the block's header, which is written in front once their count is known.
        var block = m_scratch.Reset();
        // Reserves the largest size a header can have, as its real size depends on values not
        // known until the loop ends.
        block.WriteRaw(stackalloc byte[StreamEvent.MAX_HEADER_BYTES]);
        int count = 0, foreign = 0;
        while (!r.AtEnd)
        {
            // Kept from before the entry is read, so that its raw bytes can be copied once its
            // length is known: an entry from position 40 to 55 copies 15 bytes. The body is
            // skipped for foreign entries too, to reach the next one.
            var entry = r.RemainingSpan;
            int start = r.Position;
            int viewId = StreamEntries.ReadViewId(ref r, player.ActorNumber);
            StreamEntries.SkipBody(ref r);
            // The sum is the number of entries read so far, foreign ones included, because a
            // foreign entry moves its one from count to foreign below. After 3 own and 2 foreign
            // entries it is 5, so foreign entries use up the limit as well.
            if (++count + foreign > StreamBatch.MAX_ENTRIES)
                throw new ProtocolException("too many entries in a stream batch");
            if (room.Controls(player, viewId))
                block.WriteRaw(entry[..(r.Position - start)]);
            else
            {
                count--;
                foreign++;
            }
        }
        // A mixed batch goes on with what is left: 3 own and 2 foreign relay 3 and count 2 as
        // dropped. Only a batch with nothing but foreign entries is refused as a whole.
        if (foreign > 0)
        {
            context.Metrics.StreamEntriesDropped += foreign;
            if (count == 0)
                throw new ProtocolException("stream of views the sender does not control");
        }
        // An empty batch, or a player alone in the room, has nothing to relay or nobody to relay
        // it to.
        if (count == 0 || room.Players.Count <= 1)
            return;
        // The header is written so that it ends where the entries begin, and the returned start
        // skips the unused part of the reserve. Header and entries are then one unbroken span,
        // without moving the entries.
        int blockStart = StreamEvent.WriteBlockHeaderBefore(block.Buffer, StreamEvent.MAX_HEADER_BYTES, player.ActorNumber, time, count);
        context.Metrics.StreamBlocksRelayed++;
        // The room says whether it needs listing for this tick. ServerCore.FlushOutput flushes
        // each listed room and then clears the list, so a room listed twice would be flushed
        // twice.
        if (room.AddStreamBlock(player, block.Span[blockStart..]))
            context.StreamingRooms.Add(room);
    }
}
