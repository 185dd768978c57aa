using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Network;

namespace Server;

/// <summary>
/// The server's end of the transport: a LiteNetLib socket set up from <see cref="TransportSettings"/>, the connected
/// peers by id, and the hand-over of their connects, packets and disconnects to the room logic.
/// </summary>
public sealed class ServerTransport : IServerTransport, INetEventListener
{
    private readonly TransportSettings m_settings;
    private readonly Action<string> m_log;
    private readonly Dictionary<int, NetPeer> m_peers = new();
    private NetManager? m_manager;
    private ServerCore? m_core;

    public ServerTransport(TransportSettings settings, Action<string> log)
    {
        m_settings = settings;
        m_log = log;
    }

    public int Port => m_manager?.LocalPort ?? 0;
    /// <summary>Logs every transport connection (diagnostics; off by default so large runs stay quiet).</summary>
    public bool TraceConnections { get; set; }

    /// <summary>A LiteNetLib manager set up as both ends of a room connection expect.</summary>
    public static NetManager CreateManager(INetEventListener listener, TransportSettings settings) => new(listener)
    {
        ChannelsCount = (byte)settings.ChannelsCount,
        DisconnectTimeout = settings.DisconnectTimeoutMs,
        UpdateTime = settings.UpdateTimeMs,
        AutoRecycle = true,
        IPv6Enabled = false,
    };

    public void Start(ServerCore core, int port, string address)
    {
        m_core = core;
        m_manager = CreateManager(this, m_settings);
        if (!m_manager.Start(IPAddress.Parse(address), IPAddress.IPv6Any, port))
            throw new InvalidOperationException($"cannot bind the room server to {address}:{port}");
    }

    public void Stop() => m_manager?.Stop();

    /// <summary>Runs the transport's queued events (connects, packets, disconnects) on the calling thread.</summary>
    public void Poll() => m_manager?.PollEvents();

    /// <summary>Pushes the sends of this tick to the socket now.</summary>
    public void Flush() => m_manager?.TriggerUpdate();

    void IServerTransport.Send(int clientId, ReadOnlySpan<byte> data, bool reliable)
    {
        if (m_peers.TryGetValue(clientId, out var peer))
            peer.Send(data, reliable ? TransportSettings.RELIABLE_CHANNEL : TransportSettings.STREAM_CHANNEL,
                reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
    }

    void IServerTransport.Disconnect(int clientId)
    {
        if (m_peers.TryGetValue(clientId, out var peer))
            peer.Disconnect();
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        if (request.AcceptIfKey(m_settings.ConnectionKey) == null)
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
