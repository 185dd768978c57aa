/*
 * Forwards datagrams between the members of a room with as little work as possible, as a baseline
 * for server cost. Run starts the transport, prints the port, and then loops: it polls events,
 * triggers a send pass if anything was forwarded, and prints counters at intervals. The listener
 * callbacks run inside PollEvents on that same thread, so rooms and counters need no lock. A peer
 * without a room is taken to be joining, so its first message must be the room number.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Network;

namespace RoomLoad;

/// <summary>
/// The floor the room server is measured against: the least a relay on the same transport does with the same load.
/// A client's first (reliable) datagram names its room; every later datagram is forwarded as it came, at once, to the
/// other players of that room. No checks, no rooms of its own, no batching. Runs as its own process.
/// </summary>
public sealed class FloorRelay : INetEventListener
{
    /// <summary>
    /// Rooms are created by the first join and stay in the dictionary when they empty.
    /// </summary>
    private readonly Dictionary<int, List<NetPeer>> m_rooms = new();
    /// <summary>
    /// Indexed by peer id and holding the same list objects as m_rooms; null means the peer has not
    /// joined yet.
    /// </summary>
    private List<NetPeer>?[] m_roomOf = new List<NetPeer>?[64];
    private NetManager? m_manager;
    private bool m_sent;
    private long m_received, m_forwarded;

    /// <summary>
    /// Returns 1 when the socket cannot be opened; otherwise it loops until the process is ended
    /// from outside.
    /// </summary>
    public int Run(int port, double statusSeconds)
    {
        var settings = TransportSettings.Default;
        m_manager = new NetManager(this)
        {
            ChannelsCount = (byte)settings.ChannelsCount,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            UpdateTime = settings.UpdateTimeMs,
            MaxFragmentsCount = (ushort)settings.MaxFragments,
            AutoRecycle = true,
            IPv6Enabled = false,
        };
        if (!m_manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, port))
            return 1;
        // Reports the port really bound, which differs from the requested one when that was 0. The
        // parent process waits for this line.
        Console.WriteLine($"LISTENING {m_manager.LocalPort}");
        Console.Out.Flush();
        var clock = Stopwatch.StartNew();
        double nextStatus = statusSeconds;
        var process = Process.GetCurrentProcess();
        while (true)
        {
            m_manager.PollEvents();
            // One trigger per pass covers all that was forwarded in it, instead of waking the
            // transport for each message.
            if (m_sent)
            {
                m_manager.TriggerUpdate();
                m_sent = false;
            }
            if (statusSeconds > 0 && clock.Elapsed.TotalSeconds >= nextStatus)
            {
                // Adding to the planned time, not to the current one, keeps a late line from
                // delaying all later ones.
                nextStatus += statusSeconds;
                // Process caches its figures, so without Refresh the memory value would stay the
                // same.
                process.Refresh();
                Console.WriteLine($"STATUS clients={m_manager.ConnectedPeersCount} recv={m_received} sent={m_forwarded} " +
                    $"cpuMs={process.TotalProcessorTime.TotalMilliseconds:F0} rssBytes={process.WorkingSet64}");
                Console.Out.Flush();
            }
            Thread.Sleep(1);
        }
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.AcceptIfKey(TransportSettings.Default.ConnectionKey);

    void INetEventListener.OnPeerConnected(NetPeer peer) { }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (peer.Id < m_roomOf.Length && m_roomOf[peer.Id] is { } room)
        {
            room.Remove(peer);
            // The transport reuses peer ids, so a slot left filled would make a new client's join
            // look like a message to the old room.
            m_roomOf[peer.Id] = null;
        }
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        m_received++;
        var room = peer.Id < m_roomOf.Length ? m_roomOf[peer.Id] : null;
        if (room == null)
        {
            // The join: the room's number.
            int id = reader.GetInt();
            if (!m_rooms.TryGetValue(id, out room))
                m_rooms[id] = room = new List<NetPeer>(4);
            room.Add(peer);
            // Doubles, or grows further if the id needs it: from 64 slots, id 64 gives 128 and id
            // 200 gives 201.
            if (peer.Id >= m_roomOf.Length)
                Array.Resize(ref m_roomOf, Math.Max(m_roomOf.Length * 2, peer.Id + 1));
            m_roomOf[peer.Id] = room;
            return;
        }
        var data = reader.GetRemainingBytesSpan();
        // Sends to all but the sender with the delivery method it came with, so one message in a
        // room of 4 adds 3 to the forwarded count.
        for (int i = 0; i < room.Count; i++)
        {
            if (room[i] == peer)
                continue;
            room[i].Send(data, 0, deliveryMethod);
            m_forwarded++;
        }
        m_sent = true;
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
