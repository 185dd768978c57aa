using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Network;

/// <summary>What the client's transport reports; called on the thread that polls it.</summary>
internal interface IClientTransportEvents
{
    void OnTransportConnected();
    /// <summary>The server has greeted this connection; until then a refused handshake is tried again.</summary>
    bool IsEstablished { get; }
    void OnTransportReceived(ReadOnlySpan<byte> datagram, byte channel, bool reliable);
    void OnTransportDisconnected(DisconnectCause cause);
}

/// <summary>
/// The client's end of the transport: one LiteNetLib peer to the room server, set up from <see cref="TransportSettings"/>.
/// Knows nothing of rooms; it connects, sends, polls and reports.
/// </summary>
internal sealed class ClientTransport : INetEventListener
{
    /// <summary>Handshakes refused by the transport as "peer not found" are retried this often before the connect fails.</summary>
    public const int HANDSHAKE_RETRIES = 3;

    private readonly IClientTransportEvents m_events;
    private readonly TransportSettings m_settings;
    private readonly bool m_manualMode;
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private NetManager? m_manager;
    private NetPeer? m_peer;
    private string m_host = "";
    private int m_port;
    private int m_handshakeRetries;
    private bool m_userDisconnect;
    private bool m_peerConnected;
    private long m_lastManualUpdate;
    private ClientStreamPath? m_path;
    private readonly Action<ReadOnlySpan<byte>> m_deliverFromPath;

    public ClientTransport(IClientTransportEvents events, TransportSettings settings, bool manualMode)
    {
        m_events = events;
        m_settings = settings;
        m_manualMode = manualMode;
        m_deliverFromPath = datagram => m_events.OnTransportReceived(datagram, TransportSettings.CONTROL_CHANNEL, reliable: false);
    }

    public bool IsRunning => m_manager != null;
    public bool CanSend => m_peer is { ConnectionState: ConnectionState.Connected };
    public bool EnableStatistics { get; set; }
    /// <summary>The local address to send from (load runs spread their clients over loopback addresses); null: any.</summary>
    public System.Net.IPAddress? LocalAddress { get; set; }
    public long BytesSent => (m_manager?.Statistics.BytesSent ?? 0) + (m_path?.BytesSent ?? 0);
    public long BytesReceived => (m_manager?.Statistics.BytesReceived ?? 0) + (m_path?.BytesReceived ?? 0);
    public long PacketsSent => (m_manager?.Statistics.PacketsSent ?? 0) + (m_path?.PacketsSent ?? 0);
    public long PacketsReceived => (m_manager?.Statistics.PacketsReceived ?? 0) + (m_path?.PacketsReceived ?? 0);
    /// <summary>Whether the unreliable traffic rides the stream path now (the server answered on it).</summary>
    public bool IsStreamPathUp => m_path?.IsUp ?? false;
    /// <summary>Datagrams that came to the stream path without the connection's tag, dropped.</summary>
    public long StreamPathDropped => m_path?.Dropped ?? 0;
    /// <summary>Tests: a port to greet instead of the one the server offers (a path that cannot be reached).</summary>
    internal int StreamPortOverride { get; set; }
    public int RoundTripTime => m_peer?.RoundTripTime ?? 0;
    /// <summary>Why and how the last connection ended, as the transport saw it (diagnostics).</summary>
    public string LastDisconnectDetail { get; private set; } = "";

    public bool Connect(string host, int port)
    {
        m_handshakeRetries = 0;
        return Start(host, port);
    }

    private bool Start(string host, int port)
    {
        ClosePath();
        m_host = host;
        m_port = port;
        m_manager = new NetManager(this)
        {
            ChannelsCount = (byte)m_settings.ChannelsCount,
            DisconnectTimeout = m_settings.DisconnectTimeoutMs,
            UpdateTime = m_settings.UpdateTimeMs,
            MaxFragmentsCount = (ushort)m_settings.MaxFragments,
            MtuDiscovery = false,
            AutoRecycle = true,
            IPv6Enabled = false,
            EnableStatistics = EnableStatistics,
        };
        var local = LocalAddress ?? System.Net.IPAddress.Any;
        bool started = m_manualMode ? m_manager.StartInManualMode(local, System.Net.IPAddress.IPv6Any, 0) : m_manager.Start(local, System.Net.IPAddress.IPv6Any, 0);
        if (!started)
        {
            m_manager = null;
            return false;
        }
        m_userDisconnect = false;
        m_peerConnected = false;
        m_peer = m_manager.Connect(host, port, m_settings.ConnectionKey);
        return true;
    }

    /// <summary>Starts a graceful disconnect; the disconnect is reported when the transport has done it.</summary>
    public void Disconnect()
    {
        if (m_manager == null)
            return;
        m_userDisconnect = true;
        m_peer?.Disconnect();
        Flush();
    }

    /// <summary>Stops at once, without a report.</summary>
    public void Stop()
    {
        var manager = m_manager;
        if (manager == null)
            return;
        m_userDisconnect = true;
        m_peer?.Disconnect();
        manager.Stop();
        m_manager = null;
        m_peer = null;
        ClosePath();
    }

    /// <summary>Takes the server's offer of a stream path: greets its port, and sends the unreliable traffic there once it answers.</summary>
    public void OpenStreamPath(in StreamPathOfferMessage offer)
    {
        ClosePath();
        if (!m_settings.StreamPath || m_peer is not { ConnectionState: ConnectionState.Connected } peer)
            return;
        try
        {
            m_path = new ClientStreamPath(peer.Address, StreamPortOverride > 0 ? StreamPortOverride : offer.Port, LocalAddress, offer.ClientId, offer.Token,
                m_clock.Elapsed.TotalSeconds, m_settings.StreamPathSilenceSeconds);
        }
        catch (SocketException e)
        {
            Console.Error.WriteLine($"[network] no stream path ({e.SocketErrorCode}); streams stay on the connection");
        }
    }

    private void ClosePath()
    {
        m_path?.Dispose();
        m_path = null;
    }

    public void Poll()
    {
        if (m_manager == null)
            return;
        if (m_manualMode)
        {
            long now = m_clock.ElapsedMilliseconds;
            m_manager.ManualUpdate(now - m_lastManualUpdate);
            m_lastManualUpdate = now;
        }
        m_manager?.PollEvents();
        m_path?.Poll(m_clock.Elapsed.TotalSeconds, m_deliverFromPath);
    }

    /// <summary>Pushes the sends queued so far to the socket now instead of at the transport's next update.</summary>
    public void Flush()
    {
        if (m_manager == null)
            return;
        if (m_manualMode)
            m_manager.ManualUpdate(0);
        else
            m_manager.TriggerUpdate();
    }

    /// <summary>A client's requests are one ordered stream: everything it sends reliably rides the control channel.</summary>
    public void SendReliable(ReadOnlySpan<byte> datagram)
    {
        if (CanSend)
            m_peer!.Send(datagram, TransportSettings.CONTROL_CHANNEL, DeliveryMethod.ReliableOrdered);
    }

    public void SendUnreliable(ReadOnlySpan<byte> datagram)
    {
        if (CanSend && m_path != null && m_path.TrySend(datagram))
            return;
        if (CanSend)
            m_peer!.Send(datagram, TransportSettings.CONTROL_CHANNEL, DeliveryMethod.Unreliable);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        m_peerConnected = true;
        m_events.OnTransportConnected();
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        var cause = m_userDisconnect ? DisconnectCause.DisconnectByClient : info.Reason switch
        {
            DisconnectReason.ConnectionFailed or DisconnectReason.ConnectionRejected or DisconnectReason.HostUnreachable
                or DisconnectReason.NetworkUnreachable or DisconnectReason.InvalidProtocol => DisconnectCause.ConnectFailed,
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.ServerClosed,
            _ => DisconnectCause.Timeout,
        };
        LastDisconnectDetail = $"{info.Reason} (socket {info.SocketErrorCode}) after {peer.TimeSinceLastPacket} ms without a packet, " +
            $"connected {m_peerConnected}, local port {m_manager?.LocalPort}, remote {peer}";
        // Under load the transport's handshake can cross with a repeated request and be refused as "peer not found"
        // although the server is there; start the handshake again before reporting a failed connect.
        if (!m_userDisconnect && !m_events.IsEstablished && info.Reason == DisconnectReason.PeerNotFound && m_handshakeRetries < HANDSHAKE_RETRIES)
        {
            m_handshakeRetries++;
            m_manager?.Stop();
            m_manager = null;
            m_peer = null;
            if (Start(m_host, m_port))
                return;
        }
        var manager = m_manager;
        m_manager = null;
        m_peer = null;
        ClosePath();
        // Stopping inside the manager's own callback is allowed; it only ends its threads.
        manager?.Stop();
        m_events.OnTransportDisconnected(cause);
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod) =>
        m_events.OnTransportReceived(reader.GetRemainingBytesSpan(), channel, deliveryMethod != DeliveryMethod.Unreliable);

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Console.Error.WriteLine($"[network] socket error {socketError}");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
