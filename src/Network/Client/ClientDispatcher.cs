using System.Diagnostics;

namespace Network;

/// <summary>
/// Turns what the server sends into changes of the client's room state, one message at a time in arrival order.
/// While delivery is paused (a synchronised level load) messages are held, in order, and applied when it resumes.
/// A message that does not decode is dropped with a log line; the state is left as it was.
/// </summary>
internal sealed class ClientDispatcher
{
    private readonly ClientRoomState m_state;
    private readonly Stopwatch m_clock;
    private readonly Queue<byte[]> m_held = new();

    public ClientDispatcher(ClientRoomState state, Stopwatch clock)
    {
        m_state = state;
        m_clock = clock;
    }

    public bool IsRunning { get; set; } = true;
    public long MessagesReceived { get; private set; }
    public long BytesReceived { get; private set; }

    public void Receive(ReadOnlySpan<byte> data)
    {
        if (IsRunning && m_held.Count == 0)
            ApplySafely(data);
        else
            m_held.Enqueue(data.ToArray());
    }

    /// <summary>Applies the held messages while delivery runs (a handler may pause it again).</summary>
    public void ReleaseHeld()
    {
        while (IsRunning && m_held.Count > 0)
            ApplySafely(m_held.Dequeue());
    }

    public void ClearHeld() => m_held.Clear();

    private void ApplySafely(ReadOnlySpan<byte> data)
    {
        try
        {
            Apply(data);
        }
        catch (ProtocolException e)
        {
            Console.Error.WriteLine($"[network] dropped a malformed message from the server: {e.Message}");
        }
    }

    private void Apply(ReadOnlySpan<byte> data)
    {
        MessagesReceived++;
        BytesReceived += data.Length;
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
            case MessageType.InstantiateEvent: m_state.ApplyInstantiate(Read<InstantiateEventMessage>(ref r)); break;
            case MessageType.DestroyEvent: m_state.ApplyDestroy(Read<DestroyEventMessage>(ref r)); break;
            case MessageType.StreamEvent: ApplyStream(ref r); break;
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

    private void ApplyStream(ref WireReader r)
    {
        var (sender, sentTime, count) = StreamEvent.ReadHeader(ref r);
        for (int i = 0; i < count; i++)
        {
            int viewId = StreamBatch.ReadEntry(ref r, out var payload);
            m_state.ApplyStreamEntry(sender, sentTime, viewId, payload);
        }
    }
}
