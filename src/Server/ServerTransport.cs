using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Network;

namespace Server;

/// <summary>
/// The server's end of the transport: a LiteNetLib socket set up from <see cref="TransportSettings"/>, the screening of
/// connection requests (the key, the server's and each address's connection bounds, each address's handshake rate),
/// the connected peers by id, and the hand-over of their connects, datagrams and disconnects to the room logic.
/// Refusals and timeouts are logged through the throttled log: a flood of them writes a few lines and a count.
/// </summary>
public sealed class ServerTransport : IServerTransport, INetEventListener
{
    private readonly TransportSettings m_settings;
    private readonly ServerSettings m_limits;
    private readonly Func<double> m_clock;
    private readonly Action<string> m_log;
    private readonly AddressLimits m_addresses;
    private NetPeer?[] m_peers = new NetPeer?[64];
    private int m_peerCount;
    private NetManager? m_manager;
    private ServerCore? m_core;

    public ServerTransport(TransportSettings settings, ServerSettings limits, Func<double> clock, Action<string> log)
    {
        m_settings = settings;
        m_limits = limits;
        m_clock = clock;
        m_log = log;
        m_addresses = new AddressLimits(limits);
    }

    public int Port => m_manager?.LocalPort ?? 0;
    /// <summary>With <see cref="ServerSettings.CountTransportBytes"/>: what the socket sent and received, the transport's headers included.</summary>
    public (long BytesIn, long BytesOut, long PacketsIn, long PacketsOut) TransportCounts => m_manager is { } m
        ? (m.Statistics.BytesReceived, m.Statistics.BytesSent, m.Statistics.PacketsReceived, m.Statistics.PacketsSent) : default;
    public int PeerCount => m_peerCount;
    public int TrackedAddresses => m_addresses.Tracked;
    /// <summary>Logs every transport connection (diagnostics; off by default so large runs stay quiet).</summary>
    public bool TraceConnections { get; set; }

    /// <summary>
    /// A LiteNetLib manager set up as both ends of a room connection expect. The server ticks and pushes its sends
    /// every tick itself, so the transport's own update waits longer than a tick and never runs in between.
    /// </summary>
    public static NetManager CreateManager(INetEventListener listener, TransportSettings settings, int tickRate) => new(listener)
    {
        ChannelsCount = (byte)settings.ChannelsCount,
        DisconnectTimeout = settings.DisconnectTimeoutMs,
        UpdateTime = Math.Max(settings.UpdateTimeMs, 2000 / tickRate),
        MaxFragmentsCount = (ushort)settings.MaxFragments,
        MtuDiscovery = false,
        AutoRecycle = true,
        IPv6Enabled = false,
    };

    public void Start(ServerCore core, int port, string address)
    {
        m_core = core;
        m_manager = CreateManager(this, m_settings, m_limits.TickRate);
        m_manager.EnableStatistics = m_limits.CountTransportBytes;
        if (!m_manager.Start(IPAddress.Parse(address), IPAddress.IPv6Any, port))
            throw new InvalidOperationException($"cannot bind the room server to {address}:{port}");
    }

    public void Stop() => m_manager?.Stop();

    /// <summary>Runs the transport's queued events (requests, connects, datagrams, disconnects) on the calling thread.</summary>
    public void Poll()
    {
        m_manager?.PollEvents();
        m_addresses.Sweep(m_clock());
    }

    /// <summary>Pushes the sends of this tick to the socket now; the transport merges each peer's into as few datagrams as fit.</summary>
    public void Flush() => m_manager?.TriggerUpdate();

    private NetPeer? PeerOf(int clientId) => (uint)clientId < (uint)m_peers.Length ? m_peers[clientId] : null;

    void IServerTransport.Send(int clientId, byte channel, ReadOnlySpan<byte> datagram, bool reliable)
    {
        if (PeerOf(clientId) is { } peer)
            peer.Send(datagram, channel, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    void IServerTransport.Disconnect(int clientId) => PeerOf(clientId)?.Disconnect();

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        var address = request.RemoteEndPoint.Address;
        if (!request.Data.TryGetString(out string? key) || key != m_settings.ConnectionKey)
        {
            m_core!.Log.Write("refused connections (wrong key)", $"[server] refused a connection from {request.RemoteEndPoint}: wrong key");
            request.Reject();
            return;
        }
        var verdict = m_addresses.TryHandshake(address, m_clock());
        if (verdict == AddressLimits.Verdict.TooFast)
        {
            // A flood: no answer, so refusing costs the server nothing to send.
            m_core!.Log.Write("refused connections (handshakes too fast)", $"[server] refused a connection from {request.RemoteEndPoint}: handshakes too fast");
            request.RejectForce();
            return;
        }
        if (verdict == AddressLimits.Verdict.TooMany || m_peerCount >= m_limits.MaxConnections)
        {
            string why = verdict == AddressLimits.Verdict.TooMany ? "too many connections from the address" : "server full";
            m_core!.Log.Write($"refused connections ({why})", $"[server] refused a connection from {request.RemoteEndPoint}: {why}");
            request.Reject();
            return;
        }
        request.Accept();
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (PeerOf(peer.Id) != null)
            Forget(peer.Id);
        if (TraceConnections)
            m_log($"[server] client {peer.Id} ({peer}) connected");
        if (peer.Id >= m_peers.Length)
            Array.Resize(ref m_peers, Math.Max(m_peers.Length * 2, peer.Id + 1));
        m_peers[peer.Id] = peer;
        m_peerCount++;
        m_addresses.Connected(peer.Address, m_clock());
        m_core!.OnConnected(peer.Id, peer.Address);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        // Only the peer registered under this id: a reused id may already belong to a newer peer.
        if (PeerOf(peer.Id) == peer)
            Forget(peer.Id);
        if (disconnectInfo.Reason == DisconnectReason.Timeout)
            m_core!.Log.Write("timed-out peers", $"[server] client {peer.Id} ({peer}) timed out");
        else if (disconnectInfo.Reason != DisconnectReason.RemoteConnectionClose)
            m_core!.Log.Write("other disconnects", $"[server] client {peer.Id} ({peer}) disconnected: {disconnectInfo.Reason}");
    }

    private void Forget(int id)
    {
        var peer = m_peers[id]!;
        m_peers[id] = null;
        m_peerCount--;
        m_addresses.Disconnected(peer.Address, m_clock());
        m_core!.OnDisconnected(id);
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        // AutoRecycle returns the reader to the pool after this callback.
        if (PeerOf(peer.Id) == peer)
            m_core!.OnReceive(peer.Id, reader.GetRemainingBytesSpan());
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        m_core?.Log.Write("socket errors", $"[server] socket error {socketError} from {endPoint}");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
