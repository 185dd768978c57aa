using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Server;

/// <summary>
/// One socket of the server's port. The socket runs in the transport's manual mode and is served by one socket thread
/// at a time (<see cref="SocketThreads"/>), which alone touches it and its peers: it reads datagrams, connection
/// requests and disconnects and hands them to the server thread as records; it takes the server thread's sends, a
/// tick's at a time, queues them on their peers and pushes them out. The two sides meet only at a lock around two
/// buffer swaps per batch.
/// A client's id is its peer id on this socket times the socket count plus this socket's index.
/// </summary>
internal sealed class TransportShard : INetEventListener
{
    /// <summary>Records the server thread has not yet taken, in bytes, above which the socket is not read: the system's buffer then fills and drops, rather than this process's memory growing.</summary>
    private const int MAX_UNTAKEN_BYTES = 16 << 20;

    private readonly ServerTransport m_owner;
    private readonly int m_index;
    private readonly int m_count;
    private readonly NetManager m_manager;
    private readonly double m_updateMs;
    private NetPeer?[] m_peers = new NetPeer?[64];
    private int[] m_generations = new int[64];

    // What the socket thread has read and the server thread has not taken; what the server thread has sent.
    private readonly RecordHandOver m_readShared = new();
    private readonly RecordHandOver m_sendShared = new();
    private int m_flushAsked;
    // The socket thread's own.
    private readonly RecordBuffer m_read = new();
    private readonly RecordBuffer m_sending = new();

    private readonly Stopwatch m_clock = new();
    private double m_lastUpdateMs;
    private int m_readThisPass;
    private long m_received;
    private Action? m_wake;

    public TransportShard(ServerTransport owner, int index, int count, Network.TransportSettings settings, ServerSettings limits)
    {
        m_owner = owner;
        m_index = index;
        m_count = count;
        m_manager = ServerTransport.CreateManager(this, settings, limits.MaxConnections);
        m_manager.EnableStatistics = limits.CountTransportBytes;
        m_manager.ReuseAddress = count > 1;
        // Every tick's sends run the transport's upkeep of all the socket's peers (acknowledgements, resends, pings);
        // between two ticks it runs once more, half a tick on, rather than every UpdateTimeMs since the last run, which
        // at 30 ticks a second ran it three times a tick for the same acknowledgement delay of a little over 15 ms.
        m_updateMs = Math.Max(settings.UpdateTimeMs, 500.0 / limits.TickRate);
        m_clock.Start();
    }

    public NetManager Manager => m_manager;
    public int Index => m_index;
    /// <summary>Datagrams of room traffic and connection requests read so far (the socket threads' measure of this socket's load); read from any thread.</summary>
    public long Received => Interlocked.Read(ref m_received);
    /// <summary>Wakes the thread that serves this socket now; set by <see cref="SocketThreads"/>.</summary>
    internal Action? Wake
    {
        set => m_wake = value;
    }

    /// <summary>Server thread: takes what was read since the last call (swapped into <paramref name="into"/>, which must be empty).</summary>
    public void TakeRead(RecordBuffer into)
    {
        m_readShared.Take(into);
    }

    /// <summary>Server thread: hands over a tick's sends (leaving <paramref name="sends"/> empty) and has them pushed out.</summary>
    public void Hand(RecordBuffer sends)
    {
        m_sendShared.Put(sends);
        Volatile.Write(ref m_flushAsked, 1);
        m_wake?.Invoke();
    }

    /// <summary>
    /// One round of the socket's work, on whichever socket thread serves it (one at a time, under this shard's lock):
    /// reads and hands over what came, queues and pushes out what the server thread sent, and runs the transport's
    /// upkeep when due. True when it found anything to do.
    /// </summary>
    public bool Pass()
    {
        bool backlog = m_readShared.Length > MAX_UNTAKEN_BYTES;
        m_readThisPass = 0;
        if (!backlog)
            m_manager.PollEvents();
        if (!m_read.IsEmpty)
            Publish();
        if (m_readThisPass > 0)
            Interlocked.Add(ref m_received, m_readThisPass);

        // The flag is taken before the sends: a batch put in between is taken now and flushed on the next
        // pass (its flag survives), never left waiting for the transport's own update.
        bool flush = Interlocked.Exchange(ref m_flushAsked, 0) != 0;
        m_sendShared.Take(m_sending);
        bool sent = !m_sending.IsEmpty;
        if (sent)
            Apply(m_sending);
        m_sending.Clear();
        if (flush || m_clock.Elapsed.TotalMilliseconds - m_lastUpdateMs >= m_updateMs)
            Update();
        return m_readThisPass != 0 || sent || flush;
    }

    /// <summary>Whether the socket has peers (a socket without, as most of a test run's servers, is looked at less often).</summary>
    public bool HasPeers => m_manager.ConnectedPeersCount > 0;

    /// <summary>Closes the socket; called once no thread serves it any more.</summary>
    public void Close() => m_manager.Stop();

    private void Publish() => m_readShared.Put(m_read);

    private void Apply(RecordBuffer sends)
    {
        int offset = 0;
        while (sends.TryRead(ref offset, out var record))
        {
            int local = record.ClientId / m_count;
            if ((uint)local >= (uint)m_peers.Length || m_peers[local] is not { } peer || m_generations[local] != record.Generation)
                continue;
            if (record.Kind == RecordBuffer.Kind.Send)
                peer.Send(record.Payload, record.Channel, record.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
            else if (record.Kind == RecordBuffer.Kind.Disconnect)
                peer.Disconnect();
        }
    }

    private void Update()
    {
        double now = m_clock.Elapsed.TotalMilliseconds;
        m_manager.ManualUpdate((float)(now - m_lastUpdateMs));
        m_lastUpdateMs = now;
    }

    private int ClientIdOf(int local) => local * m_count + m_index;

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        // A flood of handshakes is load as room traffic is: the socket threads split for it too.
        Interlocked.Increment(ref m_received);
        m_owner.Screen(request);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        int local = peer.Id;
        if (local < m_peers.Length && m_peers[local] != null)
            Forget(local);
        if (local >= m_peers.Length)
        {
            int size = Math.Max(m_peers.Length * 2, local + 1);
            Array.Resize(ref m_peers, size);
            Array.Resize(ref m_generations, size);
        }
        m_peers[local] = peer;
        int generation = ++m_generations[local];
        m_owner.PeerConnected(peer);
        Span<byte> address = stackalloc byte[16];
        peer.Address.TryWriteBytes(address, out int written);
        m_read.Add(RecordBuffer.Kind.Connected, ClientIdOf(local), generation, address[..written]);
        if (m_owner.TraceConnections)
            m_owner.Note(null, $"[server] client {ClientIdOf(local)} ({peer}) connected");
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        int local = peer.Id;
        // Only the peer registered under this id: a reused id may already belong to a newer peer.
        if (local < m_peers.Length && m_peers[local] == peer)
            Forget(local);
        if (disconnectInfo.Reason == DisconnectReason.Timeout)
            m_owner.Note("timed-out peers", $"[server] client {ClientIdOf(local)} ({peer}) timed out");
        else if (disconnectInfo.Reason != DisconnectReason.RemoteConnectionClose)
            m_owner.Note("other disconnects", $"[server] client {ClientIdOf(local)} ({peer}) disconnected: {disconnectInfo.Reason}");
    }

    private void Forget(int local)
    {
        var peer = m_peers[local]!;
        m_peers[local] = null;
        m_owner.PeerDisconnected(peer);
        m_read.Add(RecordBuffer.Kind.Disconnected, ClientIdOf(local), m_generations[local], 0);
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        // AutoRecycle returns the reader to the pool after this callback: the record holds a copy.
        m_readThisPass++;
        int local = peer.Id;
        if (local < m_peers.Length && m_peers[local] == peer)
            m_read.Add(RecordBuffer.Kind.Data, ClientIdOf(local), 0, reader.GetRemainingBytesSpan());
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        m_owner.Note("socket errors", $"[server] socket error {socketError} from {endPoint}");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
