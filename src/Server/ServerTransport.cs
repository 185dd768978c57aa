using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Network;

namespace Server;

/// <summary>
/// The server's end of the transport: LiteNetLib sockets set up from <see cref="TransportSettings"/>, the screening of
/// connection requests (the key, the server's and each address's connection bounds, each address's handshake rate),
/// and the hand-over of connects, datagrams and disconnects to the room logic and of its sends back.
/// Socket threads (<see cref="SocketThreads"/>) do all of the sockets' reading, writing and upkeep, so the server
/// thread spends its time on the rooms; on Linux several sockets share the port (<see cref="ServerSettings.SocketThreads"/>)
/// and the system spreads the clients over them, each always to the same, with a thread per socket under load and
/// one for all while they carry little.
/// Refusals and timeouts are logged through the throttled log: a flood of them writes a few lines and a count.
/// </summary>
public sealed class ServerTransport : IServerTransport
{
    private readonly TransportSettings m_settings;
    private readonly ServerSettings m_limits;
    private readonly Func<double> m_clock;
    private readonly Action<string> m_log;
    private readonly AddressLimits m_addresses;
    private TransportShard[] m_shards = Array.Empty<TransportShard>();
    private SocketThreads? m_threads;
    // Server thread: each shard's sends of the tick so far, the buffer a shard's reads are taken into, each client's connection generation.
    private RecordBuffer[] m_pending = Array.Empty<RecordBuffer>();
    private readonly RecordBuffer m_taken = new();
    private int[] m_generations = new int[64];
    private readonly System.Collections.Concurrent.ConcurrentQueue<(string? Kind, string Line)> m_notes = new();
    private int m_peerCount;
    private ServerCore? m_core;
    // The stream path: its socket (null when there is none), each connection's state, the tick's sends, the reads taken.
    private StreamPathSocket? m_streamSocket;
    private readonly StreamPaths m_paths = new();
    private readonly RecordBuffer m_streamPending = new(256 * 1024);
    private readonly RecordBuffer m_streamTaken = new(256 * 1024);
    private double m_lastPathSweep;
    // Keeps the first pass's reads from being optimised away.
    private int m_touched;

    public ServerTransport(TransportSettings settings, ServerSettings limits, Func<double> clock, Action<string> log)
    {
        m_settings = settings;
        m_limits = limits;
        m_clock = clock;
        m_log = log;
        m_addresses = new AddressLimits(limits);
    }

    public int Port => m_shards.Length > 0 ? m_shards[0].Manager.LocalPort : 0;
    /// <summary>The stream path's port; 0 when there is none.</summary>
    public int StreamPort => m_streamSocket?.Port ?? 0;
    /// <summary>Whether the stream path reads and writes in batches (false: one datagram per system call, or no path).</summary>
    public bool IsStreamPathBatched => m_streamSocket?.IsBatched ?? false;
    /// <summary>Connections whose streams go down the stream path (server thread).</summary>
    public int StreamPathClients => m_paths.DownCount;
    /// <summary>Tests: the stream path's port drops everything both ways from now on, as if a firewall closed it.</summary>
    internal void BlockStreamPath()
    {
        if (m_streamSocket != null)
            m_streamSocket.Blocked = true;
    }
    /// <summary>The stream path's system calls to read and to write.</summary>
    public (long ReceiveCalls, long SendCalls) StreamPathCalls => m_streamSocket?.Calls ?? (0, 0);
    public int SocketCount => m_shards.Length;
    /// <summary>Threads serving the sockets now: one while they carry little room traffic, one per socket while they carry much.</summary>
    public int ActiveSocketThreads => m_threads?.Active ?? 0;
    /// <summary>With <see cref="ServerSettings.CountTransportBytes"/>: what the sockets sent and received, the transport's headers included.</summary>
    public (long BytesIn, long BytesOut, long PacketsIn, long PacketsOut) TransportCounts
    {
        get
        {
            var path = m_streamSocket?.Counts ?? default;
            return (m_shards.Sum(s => s.Manager.Statistics.BytesReceived) + path.BytesIn, m_shards.Sum(s => s.Manager.Statistics.BytesSent) + path.BytesOut,
                m_shards.Sum(s => s.Manager.Statistics.PacketsReceived) + path.PacketsIn, m_shards.Sum(s => s.Manager.Statistics.PacketsSent) + path.PacketsOut);
        }
    }
    public int PeerCount => Volatile.Read(ref m_peerCount);
    public int TrackedAddresses
    {
        get
        {
            lock (m_addresses)
                return m_addresses.Tracked;
        }
    }
    /// <summary>Logs every transport connection (diagnostics; off by default so large runs stay quiet).</summary>
    public bool TraceConnections { get; set; }

    /// <summary>Datagrams read from a socket in one go at most, so that its thread takes the server's sends in between.</summary>
    public const int MAX_DATAGRAMS_PER_POLL = 4096;

    /// <summary>A LiteNetLib manager set up as both ends of a room connection expect, for a socket thread's manual use.</summary>
    public static NetManager CreateManager(INetEventListener listener, TransportSettings settings, int maxConnections) => new(listener)
    {
        ChannelsCount = (byte)settings.ChannelsCount,
        DisconnectTimeout = settings.DisconnectTimeoutMs,
        UpdateTime = settings.UpdateTimeMs,
        MaxFragmentsCount = (ushort)settings.MaxFragments,
        MtuDiscovery = false,
        AutoRecycle = true,
        IPv6Enabled = false,
        MaxPacketPerManualReceive = MAX_DATAGRAMS_PER_POLL,
        // A tick queues a datagram for every client before any goes out: pooled, they are not garbage every tick.
        PacketPoolSize = Math.Clamp(2 * maxConnections, 1000, 20_000),
    };

    public void Start(ServerCore core, int port, string address)
    {
        m_core = core;
        // Sharing a port spreads the clients only where the system balances a shared port's datagrams (Linux).
        int count = OperatingSystem.IsLinux() ? Math.Max(1, m_limits.SocketThreads) : 1;
        var shards = new TransportShard[count];
        for (int i = 0; i < count; i++)
        {
            shards[i] = new TransportShard(this, i, count, m_settings, m_limits);
            if (!shards[i].Manager.StartInManualMode(IPAddress.Parse(address), IPAddress.IPv6Any, port))
            {
                for (int j = 0; j <= i; j++)
                    shards[j].Close();
                throw new InvalidOperationException($"cannot bind the room server to {address}:{port}");
            }
            port = shards[i].Manager.LocalPort;
        }
        m_shards = shards;
        m_pending = shards.Select(_ => new RecordBuffer()).ToArray();
        m_threads = new SocketThreads(shards, m_limits.SocketThreadSplitRate);
        m_threads.Start();
        if (m_limits.StreamPort >= 0)
        {
            try
            {
                m_streamSocket = new StreamPathSocket(IPAddress.Parse(address), m_limits.StreamPort, m_limits.BatchedStreamPath);
                m_streamSocket.Start();
            }
            catch (SocketException e)
            {
                // Without the path every client streams over its connection, as a client does that cannot reach it.
                m_log($"[server] no stream path: cannot bind UDP {address}:{m_limits.StreamPort} ({e.SocketErrorCode}); streams ride the connections");
                m_streamSocket = null;
            }
        }
    }

    public void Stop()
    {
        m_threads?.Stop();
        m_threads = null;
        m_streamSocket?.Stop();
        m_streamSocket = null;
    }

    /// <summary>Server thread: applies what the sockets have read (requests screened, connects, datagrams, disconnects) in the order each socket read it; false when they had read nothing.</summary>
    public bool Poll()
    {
        var core = m_core!;
        bool any = false;
        double now = m_clock();
        foreach (var shard in m_shards)
        {
            shard.TakeRead(m_taken);
            any |= !m_taken.IsEmpty;
            int offset = 0;
            while (m_taken.TryRead(ref offset, out var record))
            {
                switch (record.Kind)
                {
                    case RecordBuffer.Kind.Data:
                        core.OnReceive(record.ClientId, record.Payload, now);
                        break;
                    case RecordBuffer.Kind.Connected:
                        if (record.ClientId >= m_generations.Length)
                            Array.Resize(ref m_generations, Math.Max(m_generations.Length * 2, record.ClientId + 1));
                        m_generations[record.ClientId] = record.Generation;
                        var address = new IPAddress(record.Payload);
                        m_paths.Connected(record.ClientId, BatchSocket.AddressOf(address));
                        core.OnConnected(record.ClientId, address);
                        break;
                    case RecordBuffer.Kind.Disconnected:
                        m_paths.Disconnected(record.ClientId);
                        core.OnDisconnected(record.ClientId);
                        break;
                }
            }
            m_taken.Clear();
        }
        if (m_streamSocket != null)
            any |= PollStreamPath(core);
        while (m_notes.TryDequeue(out var note))
        {
            if (note.Kind != null)
                core.Log.Write(note.Kind, note.Line);
            else
                m_log(note.Line);
        }
        lock (m_addresses)
            m_addresses.Sweep(m_clock());
        return any;
    }

    /// <summary>Applies the stream path's datagrams that pass the checks; the rest are counted and dropped.</summary>
    private bool PollStreamPath(ServerCore core)
    {
        double now = m_clock();
        if (now - m_lastPathSweep >= 1)
        {
            m_lastPathSweep = now;
            m_paths.Sweep(now, m_settings.StreamPathSilenceSeconds);
        }
        m_streamSocket!.TakeRead(m_streamTaken);
        if (m_streamTaken.IsEmpty)
            return false;
        // The datagrams come from clients all over the server, whose state is mostly out of the processor's caches:
        // a pass ahead of the one that applies them only reads each one's state, some dozens of datagrams at a time,
        // so those reads overlap instead of each datagram waiting for its own.
        int offset = 0, ahead = 0;
        Span<int> ids = stackalloc int[ServerCore.TOUCH_AHEAD];
        while (true)
        {
            int count = 0, touched = 0;
            while (count < ids.Length && m_streamTaken.TryRead(ref ahead, out var next))
            {
                var datagram = next.Payload[StreamPathSocket.PORT_BYTES..];
                if (datagram.Length >= StreamPathDatagram.UP_HEADER_BYTES)
                    touched += m_paths.Touch(ids[count++] = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(datagram));
            }
            m_touched = touched + core.Touch(ids[..count]);
            if (offset >= ahead)
                break;
            while (offset < ahead && m_streamTaken.TryRead(ref offset, out var record))
            {
                int port = record.Payload[0] | record.Payload[1] << 8;
                uint address = (uint)record.Generation;
                switch (m_paths.Check(record.Payload[StreamPathSocket.PORT_BYTES..], address, port, now, out int clientId, out var payload, out string reason))
                {
                    case StreamPaths.Verdict.Data:
                        core.Metrics.StreamPathDatagrams++;
                        core.OnReceive(clientId, payload, now);
                        break;
                    case StreamPaths.Verdict.Answer:
                        core.Metrics.StreamPathDatagrams++;
                        QueueOnPath(clientId, ReadOnlySpan<byte>.Empty);
                        break;
                    default:
                        core.Metrics.StreamPathRefused++;
                        core.Log.Write("refused stream datagrams", $"[server] refused a stream datagram from {new IPAddress(address)}:{port}: {reason}");
                        break;
                }
            }
        }
        m_streamTaken.Clear();
        return true;
    }

    /// <summary>A datagram down a connection's stream path: the token's tag, then <paramref name="envelope"/>; false when the path has no address yet.</summary>
    private bool QueueOnPath(int clientId, ReadOnlySpan<byte> envelope)
    {
        if (!m_paths.TryRoute(clientId, out uint address, out int port, out ulong token))
            return false;
        var payload = m_streamPending.Add(RecordBuffer.Kind.Send, clientId, (int)address,
            StreamPathSocket.PORT_BYTES + StreamPathDatagram.DOWN_HEADER_BYTES + envelope.Length);
        payload[0] = (byte)port;
        payload[1] = (byte)(port >> 8);
        StreamPathDatagram.WriteDown(payload[StreamPathSocket.PORT_BYTES..], token);
        envelope.CopyTo(payload[(StreamPathSocket.PORT_BYTES + StreamPathDatagram.DOWN_HEADER_BYTES)..]);
        return true;
    }

    /// <summary>Server thread: hands the tick's sends to the sockets' threads, which push them out now; the transport merges each peer's into as few datagrams as fit.</summary>
    public void Flush()
    {
        for (int i = 0; i < m_shards.Length; i++)
            m_shards[i].Hand(m_pending[i]);
        m_streamSocket?.Hand(m_streamPending);
    }

    int IServerTransport.Touch(int clientId) => m_paths.Touch(clientId);

    (int Port, ulong Token)? IServerTransport.OfferStreamPath(int clientId)
    {
        if (m_streamSocket == null)
            return null;
        ulong token = m_paths.Offer(clientId);
        return token == 0 ? null : (m_streamSocket.Port, token);
    }

    private int GenerationOf(int clientId) => (uint)clientId < (uint)m_generations.Length ? m_generations[clientId] : 0;

    void IServerTransport.Send(int clientId, byte channel, ReadOnlySpan<byte> datagram, bool reliable)
    {
        if (!reliable && m_paths.IsDown(clientId) && QueueOnPath(clientId, datagram))
            return;
        if (clientId >= 0 && m_pending.Length > 0)
            m_pending[clientId % m_pending.Length].Add(RecordBuffer.Kind.Send, clientId, GenerationOf(clientId), datagram, channel, reliable);
    }

    void IServerTransport.Disconnect(int clientId)
    {
        if (clientId >= 0 && m_pending.Length > 0)
            m_pending[clientId % m_pending.Length].Add(RecordBuffer.Kind.Disconnect, clientId, GenerationOf(clientId), 0);
    }

    /// <summary>Socket thread: a line for the server thread to log (through the throttled log when it has a kind).</summary>
    internal void Note(string? kind, string line) => m_notes.Enqueue((kind, line));

    internal void PeerConnected(NetPeer peer)
    {
        Interlocked.Increment(ref m_peerCount);
        lock (m_addresses)
            m_addresses.Connected(peer.Address, m_clock());
    }

    internal void PeerDisconnected(NetPeer peer)
    {
        Interlocked.Decrement(ref m_peerCount);
        lock (m_addresses)
            m_addresses.Disconnected(peer.Address, m_clock());
    }

    /// <summary>Socket thread: accepts or refuses a connection request.</summary>
    internal void Screen(ConnectionRequest request)
    {
        var address = request.RemoteEndPoint.Address;
        if (!request.Data.TryGetString(out string? key) || key != m_settings.ConnectionKey)
        {
            Note("refused connections (wrong key)", $"[server] refused a connection from {request.RemoteEndPoint}: wrong key");
            request.Reject();
            return;
        }
        AddressLimits.Verdict verdict;
        lock (m_addresses)
            verdict = m_addresses.TryHandshake(address, m_clock());
        if (verdict == AddressLimits.Verdict.TooFast)
        {
            // A flood: no answer, so refusing costs the server nothing to send.
            Note("refused connections (handshakes too fast)", $"[server] refused a connection from {request.RemoteEndPoint}: handshakes too fast");
            request.RejectForce();
            return;
        }
        if (verdict == AddressLimits.Verdict.TooMany || PeerCount >= m_limits.MaxConnections)
        {
            string why = verdict == AddressLimits.Verdict.TooMany ? "too many connections from the address" : "server full";
            Note($"refused connections ({why})", $"[server] refused a connection from {request.RemoteEndPoint}: {why}");
            request.Reject();
            return;
        }
        request.Accept();
    }
}
