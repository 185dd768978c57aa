using Network;

namespace Server;

/// <summary>
/// The room logic, independent of sockets: the entry points the transport calls. Each packet is size- and rate-checked,
/// then handed to the <see cref="ServerDispatcher"/>; anything refused is dropped, counted and (throttled) logged.
/// Single-threaded: every entry point is called from the server's one network thread.
/// </summary>
public sealed class ServerCore
{
    public const double RATE_PER_SECOND = 400;
    public const double RATE_BURST = 800;
    private const int LOGGED_DROPS_BEFORE_THROTTLE = 50;

    private readonly ServerContext m_context;
    private readonly ServerDispatcher m_dispatcher;
    private readonly Func<double> m_clock;
    private readonly Action<string> m_log;

    public ServerCore(IServerTransport transport, string region, Func<double> clock, Action<string>? log = null)
    {
        m_context = new ServerContext(transport, region);
        m_dispatcher = new ServerDispatcher(m_context);
        m_clock = clock;
        m_log = log ?? (line => Console.Error.WriteLine(line));
    }

    public string Region => m_context.Region;

    /// <summary>The port of this server's HTTP side, announced in every welcome; 0 for none.</summary>
    public int ContentPort
    {
        get => m_context.ContentPort;
        set => m_context.ContentPort = value;
    }
    public ServerMetrics Metrics => m_context.Metrics;
    public int RoomCount => m_context.Lobby.RoomCount;
    public int ClientCount => m_context.ClientCount;
    public IReadOnlyDictionary<string, Room> Rooms => m_context.Lobby.Rooms;

    public void OnConnected(int clientId)
    {
        m_context.Sessions[clientId] = new ClientSession(clientId, new RateLimiter(RATE_PER_SECOND, RATE_BURST));
    }

    public void OnDisconnected(int clientId)
    {
        if (!m_context.Sessions.Remove(clientId, out var session))
            return;
        if (session.Room != null)
            m_dispatcher.LeaveRoom(session, notifyLeaver: false);
        m_context.Lobby.Leave(session);
        m_context.Lobby.MarkChanged();
    }

    /// <summary>Decodes and applies one packet. Anything malformed or not allowed is dropped and counted; the room is left as it was.</summary>
    public void OnReceive(int clientId, ReadOnlySpan<byte> data)
    {
        Metrics.MessagesReceived++;
        Metrics.BytesReceived += data.Length;
        if (!m_context.Sessions.TryGetValue(clientId, out var session))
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
            m_dispatcher.Dispatch(session, data);
        }
        catch (ProtocolException e)
        {
            Drop(clientId, e.Message);
        }
    }

    /// <summary>Sends the coalesced lobby updates; called once per server tick.</summary>
    public void Tick() => m_context.Lobby.Tick(m_context.ClientCount);

    private void Drop(int clientId, string reason)
    {
        Metrics.CountDrop(reason);
        long dropped = Metrics.MessagesDropped;
        if (dropped <= LOGGED_DROPS_BEFORE_THROTTLE || dropped % 1000 == 0)
            m_log($"[server] dropped message from client {clientId}: {reason} (dropped so far: {dropped})");
    }
}
