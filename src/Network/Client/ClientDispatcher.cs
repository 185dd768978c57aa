using System.Diagnostics;

namespace Network;

/// <summary>
/// Turns what the server sends into changes of the client's room state, in arrival order per channel. Each datagram is
/// an envelope of messages. Answers to this client ride the control channel; room traffic rides one channel per sender
/// and carries the room's serial, so:
/// <list type="bullet">
/// <item>room traffic that overtakes the join answer waits until the answer is complete, then runs in its order;</item>
/// <item>room traffic of a room this client has left is dropped;</item>
/// <item>while delivery is paused (a synchronised level load) every datagram waits, in order.</item>
/// </list>
/// A message that does not decode is dropped with a log line; the state is left as it was and the envelope read on.
/// </summary>
internal sealed class ClientDispatcher
{
    /// <summary>Room datagrams held for a join answer still on its way; more means the server misbehaves.</summary>
    public const int MAX_AWAITING_JOIN = 4096;

    private readonly record struct Held(byte[] Datagram, byte Channel, bool Reliable);

    private readonly ClientRoomState m_state;
    private readonly Stopwatch m_clock;
    private readonly LinkedList<Held> m_paused = new();
    private readonly Queue<Held> m_awaitingJoin = new();

    public ClientDispatcher(ClientRoomState state, Stopwatch clock)
    {
        m_state = state;
        m_clock = clock;
    }

    public bool IsRunning { get; set; } = true;
    /// <summary>The server offered a stream path (the transport takes it up).</summary>
    public Action<StreamPathOfferMessage>? StreamPathOffered { get; set; }
    public long MessagesReceived { get; private set; }
    public long BytesReceived { get; private set; }

    public void Receive(ReadOnlySpan<byte> datagram, byte channel, bool reliable)
    {
        if (IsRunning && m_paused.Count == 0)
            Route(datagram, channel, reliable);
        else
            m_paused.AddLast(new Held(datagram.ToArray(), channel, reliable));
    }

    /// <summary>Applies the datagrams held by a pause while delivery runs (a handler may pause it again).</summary>
    public void ReleaseHeld()
    {
        while (IsRunning && m_paused.First is { } first)
        {
            m_paused.RemoveFirst();
            Route(first.Value.Datagram, first.Value.Channel, first.Value.Reliable);
        }
        if (IsRunning && m_state.IsJoinComplete)
            ReleaseAwaitingJoin();
    }

    public void ClearHeld()
    {
        m_paused.Clear();
        m_awaitingJoin.Clear();
    }

    private void Route(ReadOnlySpan<byte> datagram, byte channel, bool reliable)
    {
        if (datagram.IsEmpty)
            return;
        BytesReceived += datagram.Length;
        if (reliable && channel == TransportSettings.CONTROL_CHANNEL)
        {
            ApplyEnvelope(datagram, channel, reliable);
            if (m_state.IsJoinComplete)
                ReleaseAwaitingJoin();
            else if (!m_state.IsJoining)
                m_awaitingJoin.Clear();
            return;
        }
        byte serial = datagram[0];
        if (m_state.IsJoinComplete && serial == m_state.Serial)
            ApplyEnvelope(datagram, channel, reliable);
        else if (m_state.AwaitsJoin(serial) && m_awaitingJoin.Count < MAX_AWAITING_JOIN)
            m_awaitingJoin.Enqueue(new Held(datagram.ToArray(), channel, reliable));
    }

    private void ReleaseAwaitingJoin()
    {
        while (IsRunning && m_awaitingJoin.Count > 0)
        {
            var held = m_awaitingJoin.Dequeue();
            if (held.Datagram[0] == m_state.Serial)
                ApplyEnvelope(held.Datagram, held.Channel, held.Reliable);
        }
    }

    private void ApplyEnvelope(ReadOnlySpan<byte> datagram, byte channel, bool reliable)
    {
        try
        {
            var envelope = new Envelope.Reader(datagram);
            while (envelope.Next(out var message))
            {
                ApplySafely(message, channel);
                // A message paused delivery (a level load): the rest of the datagram waits at the head of the queue.
                if (!IsRunning && !envelope.Rest.IsEmpty)
                {
                    var rest = new byte[Envelope.HEADER_BYTES + envelope.Rest.Length];
                    rest[0] = envelope.Serial;
                    envelope.Rest.CopyTo(rest.AsSpan(Envelope.HEADER_BYTES));
                    m_paused.AddFirst(new Held(rest, channel, reliable));
                    return;
                }
            }
        }
        catch (ProtocolException e)
        {
            Console.Error.WriteLine($"[network] dropped the rest of a datagram from the server: {e.Message}");
        }
    }

    private void ApplySafely(ReadOnlySpan<byte> message, byte channel)
    {
        try
        {
            Apply(message, channel);
        }
        catch (ProtocolException e)
        {
            Console.Error.WriteLine($"[network] dropped a malformed message from the server: {e.Message}");
        }
    }

    private void Apply(ReadOnlySpan<byte> data, byte channel)
    {
        MessagesReceived++;
        var r = new WireReader(data);
        var type = r.ReadType();
        switch (type)
        {
            case MessageType.Welcome: m_state.ApplyWelcome(Read<WelcomeMessage>(ref r)); break;
            case MessageType.LobbyJoined: r.ExpectEnd(); m_state.ApplyLobbyJoined(); break;
            case MessageType.LobbyLeft: r.ExpectEnd(); m_state.ApplyLobbyLeft(); break;
            case MessageType.LobbyStatistics: m_state.ApplyLobbyStatistics(Read<LobbyStatisticsMessage>(ref r)); break;
            case MessageType.RoomList: m_state.ApplyRoomList(Read<RoomListMessage>(ref r)); break;
            case MessageType.RoomJoined: m_state.ApplyRoomJoined(Read<RoomJoinedMessage>(ref r)); break;
            case MessageType.RoomMember: m_state.ApplyRoomMember(Read<RoomMemberMessage>(ref r)); break;
            case MessageType.RoomRequestFailed: m_state.ApplyRequestFailed(Read<RoomRequestFailedMessage>(ref r)); break;
            case MessageType.LeftRoom: r.ExpectEnd(); m_state.ApplyLeftRoom(); break;
            case MessageType.PlayerEntered: m_state.ApplyPlayerEntered(Read<PlayerEnteredMessage>(ref r)); break;
            case MessageType.PlayerLeft: m_state.ApplyPlayerLeft(Read<PlayerLeftMessage>(ref r)); break;
            case MessageType.MasterClientSwitched: m_state.ApplyMasterSwitched(Read<MasterClientSwitchedMessage>(ref r)); break;
            case MessageType.PlayerNicknameChanged: m_state.ApplyPlayerNickname(Read<PlayerNicknameChangedMessage>(ref r)); break;
            case MessageType.PlayerPropertiesChanged:
                var player = Read<PlayerPropertiesChangedMessage>(ref r);
                m_state.ApplyPlayerProperties(player.Actor, player.Change);
                break;
            case MessageType.RoomPropertiesChanged: m_state.ApplyRoomProperties(Read<RoomPropertiesChangedMessage>(ref r).Change); break;
            case MessageType.RoomFlagsChanged: m_state.ApplyRoomFlags(Read<RoomFlagsChangedMessage>(ref r)); break;
            case MessageType.RpcEvent: m_state.ApplyRpc(Read<RpcEventMessage>(ref r)); break;
            case MessageType.InstantiateEvent:
                var created = Read<InstantiateEventMessage>(ref r);
                // On the control channel an object is part of a join answer; on a room channel it is news.
                if (channel == TransportSettings.CONTROL_CHANNEL)
                    m_state.ApplyJoinObject(created);
                else
                    m_state.ApplyInstantiate(created);
                break;
            case MessageType.InstantiateRefused: m_state.ApplyInstantiateRefused(Read<InstantiateRefusedMessage>(ref r)); break;
            case MessageType.DestroyEvent: m_state.ApplyDestroy(Read<DestroyEventMessage>(ref r)); break;
            case MessageType.StreamEvent: ApplyStream(ref r); break;
            case MessageType.StreamPathOffer: StreamPathOffered?.Invoke(Read<StreamPathOfferMessage>(ref r)); break;
            case MessageType.Pong: m_state.ApplyPong(m_clock.Elapsed.TotalSeconds - Read<PongMessage>(ref r).ClientTime); break;
            default: throw new ProtocolException($"unexpected message type {(byte)type}");
        }
    }

    private static T Read<T>(ref WireReader r) where T : struct, IWireMessage<T>
    {
        var message = T.Read(ref r);
        r.ExpectEnd();
        return message;
    }

    /// <summary>Each block: the sender, its clock (unwrapped to seconds, see <see cref="ClientRoomState.SenderTime"/>) and its entries.</summary>
    private void ApplyStream(ref WireReader r)
    {
        while (!r.AtEnd)
        {
            var (sender, time, count) = StreamEvent.ReadBlockHeader(ref r);
            float sentTime = m_state.SenderTime(sender, time);
            for (int i = 0; i < count; i++)
            {
                int viewId = StreamEntries.ReadViewId(ref r, sender);
                var body = StreamEntries.SkipBody(ref r);
                m_state.ApplyStreamEntry(sender, sentTime, viewId, body);
            }
        }
    }
}
