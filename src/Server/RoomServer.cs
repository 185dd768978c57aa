using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Network;

namespace Server;

/// <summary>
/// The room server on a LiteNetLib socket. Runs its own thread that polls the socket, applies messages through
/// <see cref="ServerCore"/> and flushes sends once per tick. Usable in-process (the game) and from the executable.
/// </summary>
public sealed class RoomServer : IServerTransport, INetEventListener, IDisposable
{
    public const int DISCONNECT_TIMEOUT_MS = 2500;
    private const int TICK_MS = 1;

    private readonly string m_region;
    private readonly Action<string> m_log;
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly Dictionary<int, NetPeer> m_peers = new();
    private NetManager? m_manager;
    private Thread? m_thread;
    private volatile bool m_running;
    private ServerCore? m_core;

    public RoomServer(string region = "local", Action<string>? log = null)
    {
        m_region = region;
        m_log = log ?? (line => Console.Error.WriteLine(line));
    }

    public int Port { get; private set; }
    /// <summary>The port of the HTTP side in this process, told to clients in their welcome; set before <see cref="Start"/>.</summary>
    public int ContentPort { get; set; }
    /// <summary>Logs every transport connection (diagnostics; off by default so large runs stay quiet).</summary>
    public bool TraceConnections { get; set; }
    /// <summary>The room logic; read it only from the server thread or after <see cref="Stop"/>.</summary>
    public ServerCore Core => m_core ?? throw new InvalidOperationException("server not started");

    /// <summary>Binds to the port (0 picks a free one) on <paramref name="address"/> and starts serving.</summary>
    public void Start(int port, string address = "0.0.0.0")
    {
        if (m_running)
            throw new InvalidOperationException("server already running");
        m_core = new ServerCore(this, m_region, () => m_clock.Elapsed.TotalSeconds, m_log) { ContentPort = ContentPort };
        m_manager = new NetManager(this)
        {
            ChannelsCount = 2,
            DisconnectTimeout = DISCONNECT_TIMEOUT_MS,
            AutoRecycle = true,
            UpdateTime = 15,
            IPv6Enabled = false,
        };
        if (!m_manager.Start(IPAddress.Parse(address), IPAddress.IPv6Any, port))
            throw new InvalidOperationException($"cannot bind the room server to {address}:{port}");
        Port = m_manager.LocalPort;
        m_running = true;
        m_thread = new Thread(Run) { IsBackground = true, Name = "RoomServer" };
        m_thread.Start();
        m_log($"[server] listening on {address}:{Port} region {m_region}");
    }

    public void Stop()
    {
        if (!m_running)
            return;
        m_running = false;
        m_thread?.Join();
        m_manager?.Stop();
        m_log("[server] stopped");
    }

    public void Dispose() => Stop();

    /// <summary>Runs <paramref name="action"/> on the server thread at the next tick and waits for it (tests, status lines).</summary>
    public T Inspect<T>(Func<ServerCore, T> action)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (m_inspections)
            m_inspections.Add(() =>
            {
                try { done.SetResult(action(Core)); }
                catch (Exception e) { done.SetException(e); }
            });
        return done.Task.GetAwaiter().GetResult();
    }

    private readonly List<Action> m_inspections = new();

    private void Run()
    {
        var manager = m_manager!;
        while (m_running)
        {
            manager.PollEvents();
            m_core!.Tick();
            lock (m_inspections)
            {
                foreach (var inspection in m_inspections)
                    inspection();
                m_inspections.Clear();
            }
            manager.TriggerUpdate();
            Thread.Sleep(TICK_MS);
        }
    }

    void IServerTransport.Send(int clientId, ReadOnlySpan<byte> data, bool reliable)
    {
        if (m_peers.TryGetValue(clientId, out var peer))
            peer.Send(data, reliable ? (byte)0 : (byte)1, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
    }

    void IServerTransport.Disconnect(int clientId)
    {
        if (m_peers.TryGetValue(clientId, out var peer))
            peer.Disconnect();
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        if (request.AcceptIfKey(ProtocolLimits.CONNECTION_KEY) == null)
            m_log($"[server] refused a connection from {request.RemoteEndPoint}: wrong key");
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (m_peers.ContainsKey(peer.Id))
            m_core!.OnDisconnected(peer.Id);
        if (TraceConnections)
            m_log($"[server] client {peer.Id} ({peer}) connected");
        m_peers[peer.Id] = peer;
        m_core!.OnConnected(peer.Id);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        // Only the peer registered under this id: a reused id may already belong to a newer peer.
        if (m_peers.TryGetValue(peer.Id, out var known) && known == peer)
        {
            m_peers.Remove(peer.Id);
            m_core!.OnDisconnected(peer.Id);
        }
        if (disconnectInfo.Reason != DisconnectReason.RemoteConnectionClose)
            m_log($"[server] client {peer.Id} ({peer}) disconnected: {disconnectInfo.Reason}");
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        // AutoRecycle returns the reader to the pool after this callback.
        if (m_peers.TryGetValue(peer.Id, out var known) && known == peer)
            m_core!.OnReceive(peer.Id, reader.GetRemainingBytesSpan());
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) => m_log($"[server] socket error {socketError} from {endPoint}");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }

    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
