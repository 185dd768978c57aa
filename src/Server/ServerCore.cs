using System.Net;
using Network;

namespace Server;

/// <summary>
/// The room logic, independent of sockets: the entry points the transport calls. Each datagram is an envelope of
/// messages; each message is size- and rate-checked, then handed to the <see cref="ServerDispatcher"/>; anything refused
/// is dropped, counted and (throttled) logged, and the messages after it are read on. What the messages cause is
/// queued per client and sent by <see cref="Tick"/>, one datagram per channel per client.
/// Single-threaded: every entry point is called from the server's one network thread.
/// </summary>
public sealed class ServerCore
{
    public const double RATE_PER_SECOND = 400;
    public const double RATE_BURST = 800;
    /// <summary>Datagrams (or rooms, at the tick's end) whose state is read ahead of applying them (<see cref="Touch(ReadOnlySpan{int})"/>).</summary>
    public const int TOUCH_AHEAD = 32;

    private readonly ServerContext m_context;
    private readonly ServerDispatcher m_dispatcher;
    // Keeps the reads ahead from being optimised away; the sessions being read ahead.
    private int m_touched;
    private readonly ClientSession?[] m_touching = new ClientSession?[TOUCH_AHEAD];

    public ServerCore(IServerTransport transport, string region, Func<double> clock, Action<string>? log = null, ServerSettings? settings = null)
    {
        m_context = new ServerContext(transport, region, settings ?? ServerSettings.Default, clock, log ?? (line => Console.Error.WriteLine(line)));
        m_dispatcher = new ServerDispatcher(m_context);
    }

    public string Region => m_context.Region;
    public ServerSettings Settings => m_context.Settings;

    /// <summary>The port of this server's HTTP side, announced in every welcome; 0 for none.</summary>
    public int ContentPort
    {
        get => m_context.ContentPort;
        set => m_context.ContentPort = value;
    }

    public ServerMetrics Metrics => m_context.Metrics;
    public ThrottledLog Log => m_context.Log;
    public int RoomCount => m_context.Lobby.RoomCount;
    public int ClientCount => m_context.ClientCount;
    public int LobbyMemberCount => m_context.Lobby.MemberCount;
    public IReadOnlyDictionary<string, Room> Rooms => m_context.Lobby.Rooms;

    public void OnConnected(int clientId, IPAddress address)
    {
        m_context.Sessions.Add(new ClientSession(clientId, address, new RateLimiter(RATE_PER_SECOND, RATE_BURST)));
    }

    public void OnDisconnected(int clientId)
    {
        if (m_context.Sessions.Remove(clientId) is not { } session)
            return;
        session.IsClosed = true;
        if (session.Room != null)
            m_dispatcher.LeaveRoom(session, notifyLeaver: false);
        m_context.Lobby.Leave(session);
    }

    /// <summary>Reads one datagram's messages and applies them in order.</summary>
    public void OnReceive(int clientId, ReadOnlySpan<byte> datagram) => OnReceive(clientId, datagram, m_context.Clock());

    /// <summary>As <see cref="OnReceive(int, ReadOnlySpan{byte})"/>, at <paramref name="now"/> on the server's clock (the transport reads it once per batch of datagrams).</summary>
    public void OnReceive(int clientId, ReadOnlySpan<byte> datagram, double now)
    {
        var metrics = Metrics;
        metrics.DatagramsReceived++;
        metrics.BytesReceived += datagram.Length;
        if (m_context.Sessions.Find(clientId) is not { } session)
        {
            Drop(clientId, "unknown client");
            return;
        }
        if (datagram.Length == 0 || datagram.Length > ProtocolLimits.MAX_ENVELOPE_BYTES)
        {
            Drop(clientId, "datagram size");
            return;
        }
        try
        {
            var envelope = new Envelope.Reader(datagram);
            while (envelope.Next(out var message))
            {
                metrics.MessagesReceived++;
                if (!session.Limiter.TryTake(now))
                {
                    Drop(clientId, "rate limit");
                    continue;
                }
                try
                {
                    m_dispatcher.Dispatch(session, message, envelope.Serial);
                }
                catch (ProtocolException e)
                {
                    Drop(clientId, e.Message);
                }
            }
        }
        catch (ProtocolException e)
        {
            // The envelope's own framing broke: the rest of the datagram cannot be read.
            Drop(clientId, e.Message);
        }
    }

    /// <summary>
    /// Reads, changing nothing, the sessions, players and rooms the datagrams from <paramref name="clientIds"/> will be
    /// applied to. With thousands of clients their state is mostly out of the processor's caches; read for a few dozen
    /// datagrams in a row, one level at a time (the sessions, then what they lead to), those reads are under way at
    /// once, where applying the datagrams one after another would wait for each in turn. The tick's end reads its
    /// rooms' recipients ahead in the same way. At most <see cref="TOUCH_AHEAD"/> ids.
    /// </summary>
    public int Touch(ReadOnlySpan<int> clientIds)
    {
        var sessions = m_touching.AsSpan(0, clientIds.Length);
        int sum = 0;
        for (int i = 0; i < clientIds.Length; i++)
            sum += (sessions[i] = m_context.Sessions.Find(clientIds[i]))?.JoinSerial ?? 0;
        foreach (var session in sessions)
            if (session != null)
                sum += session.Limiter.Touch() + (session.Player?.StreamableVersion ?? 0) + (session.Room?.Touch() ?? 0);
        foreach (var session in sessions)
            if (session?.Player is { } player)
                sum += player.Touch();
        sessions.Clear();
        return sum;
    }

    /// <summary>Once per server tick: the lobby's coalesced update, the log's summaries, then every queued datagram.</summary>
    public void Tick()
    {
        double now = m_context.Clock();
        m_context.Lobby.Tick(m_context.ClientCount, now);
        m_context.Log.Roll();
        FlushOutput();
    }

    /// <summary>This tick's streams into the receivers' outboxes, then every outbox to the transport (tests call it after each request).</summary>
    public void FlushOutput()
    {
        var rooms = m_context.StreamingRooms;
        for (int start = 0; start < rooms.Count; start += TOUCH_AHEAD)
        {
            int end = Math.Min(rooms.Count, start + TOUCH_AHEAD), touched = 0;
            for (int i = start; i < end; i++)
                touched += rooms[i].TouchRecipients(m_context.Transport);
            m_touched = touched;
            for (int i = start; i < end; i++)
                rooms[i].FlushStreams(m_context.Output);
        }
        rooms.Clear();
        m_context.Output.Flush();
    }

    private void Drop(int clientId, string reason)
    {
        Metrics.CountDrop(reason);
        m_context.Log.Write("dropped messages", $"[server] dropped message from client {clientId}: {reason} (dropped so far: {Metrics.MessagesDropped})");
    }
}
