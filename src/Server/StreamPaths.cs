using System.Security.Cryptography;
using Network;

namespace Server;

/// <summary>
/// Server thread: each connection's stream path, by client id (an array, as the sessions). A connection is offered a
/// random token over its reliable connection; a datagram on the stream port counts only with that token, from the
/// connection's own address, from the port its first hello came from, with a sequence number newer than the last one
/// taken. The first hello binds the port and is answered; the client's next datagram (it heard the answer) opens the
/// path downward, so the server sends the client's streams that way only once both ways are known to work. A path
/// silent for <see cref="Network.TransportSettings.StreamPathSilenceSeconds"/> is closed downward again
/// (<see cref="Sweep"/>) until the client is heard there again.
/// </summary>
public sealed class StreamPaths
{
    private struct Peer
    {
        public ulong Token;
        public uint Address;
        public int Port;
        public uint LastSequence;
        public double LastHeard;
        public bool Connected;
        public bool Down;
    }

    public enum Verdict { Refused, Data, Answer }

    private Peer[] m_peers = new Peer[64];

    /// <summary>Connections whose streams go down the path.</summary>
    public int DownCount { get; private set; }

    public void Connected(int clientId, uint address)
    {
        if (clientId < 0)
            return;
        if (clientId >= m_peers.Length)
            Array.Resize(ref m_peers, Math.Max(m_peers.Length * 2, clientId + 1));
        Disconnected(clientId);
        m_peers[clientId] = new Peer { Address = address, Connected = true };
    }

    public void Disconnected(int clientId)
    {
        if ((uint)clientId >= (uint)m_peers.Length)
            return;
        if (m_peers[clientId].Down)
            DownCount--;
        m_peers[clientId] = default;
    }

    /// <summary>A new secret token for the connection (an earlier one no longer counts); 0 for a connection not known here.</summary>
    public ulong Offer(int clientId)
    {
        if ((uint)clientId >= (uint)m_peers.Length || !m_peers[clientId].Connected)
            return 0;
        Span<byte> bytes = stackalloc byte[8];
        ulong token;
        do
        {
            RandomNumberGenerator.Fill(bytes);
            token = BitConverter.ToUInt64(bytes);
        }
        while (token == 0);
        ref var peer = ref m_peers[clientId];
        if (peer.Down)
            DownCount--;
        peer = new Peer { Address = peer.Address, Connected = true, Token = token };
        return token;
    }

    /// <summary>
    /// Checks a datagram that came to the stream port from <paramref name="address"/>:<paramref name="port"/>.
    /// <see cref="Verdict.Data"/>: <paramref name="payload"/> is the client's envelope; <see cref="Verdict.Answer"/>: a
    /// hello or a client's word that it heard the path, to answer (<see cref="TryRoute"/> gives where);
    /// <see cref="Verdict.Refused"/>: <paramref name="reason"/> says why, and nothing changed.
    /// </summary>
    public Verdict Check(ReadOnlySpan<byte> datagram, uint address, int port, double now, out int clientId, out ReadOnlySpan<byte> payload, out string reason)
    {
        payload = default;
        reason = "";
        if (!StreamPathDatagram.TryReadUp(datagram, out clientId, out ulong token, out uint sequence, out var kind, out var body))
            return Refuse(out reason, "malformed");
        if ((uint)clientId >= (uint)m_peers.Length || m_peers[clientId].Token == 0)
            return Refuse(out reason, "unknown connection");
        ref var peer = ref m_peers[clientId];
        if (token != peer.Token)
            return Refuse(out reason, "wrong token");
        if (address != peer.Address || (peer.Port != 0 && port != peer.Port))
            return Refuse(out reason, "wrong address");
        if (!StreamPathDatagram.IsNewer(sequence, peer.LastSequence))
            return Refuse(out reason, "replayed or late");
        peer.LastSequence = sequence;
        peer.Port = port;
        peer.LastHeard = now;
        if (kind == StreamPathDatagram.Kind.Hello)
            return Verdict.Answer;
        if (!peer.Down)
        {
            peer.Down = true;
            DownCount++;
        }
        if (kind == StreamPathDatagram.Kind.Heard)
            return Verdict.Answer;
        payload = body;
        return Verdict.Data;
    }

    /// <summary>Reads the connection's state, changing nothing (<see cref="ServerCore.Touch(ReadOnlySpan{int})"/>).</summary>
    public int Touch(int clientId) => (uint)clientId < (uint)m_peers.Length ? (int)m_peers[clientId].LastSequence : 0;

    /// <summary>Closes downward every path not heard from in <paramref name="silenceSeconds"/>: the client streams over its connection again, or went away.</summary>
    public void Sweep(double now, double silenceSeconds)
    {
        for (int i = 0; i < m_peers.Length; i++)
        {
            ref var peer = ref m_peers[i];
            if (peer.Down && now - peer.LastHeard > silenceSeconds)
            {
                peer.Down = false;
                DownCount--;
            }
        }
    }

    private static Verdict Refuse(out string reason, string why)
    {
        reason = why;
        return Verdict.Refused;
    }

    /// <summary>Where the connection's path leads once a hello bound it: its address and port and its token; false while none did.</summary>
    public bool TryRoute(int clientId, out uint address, out int port, out ulong token)
    {
        if ((uint)clientId < (uint)m_peers.Length && m_peers[clientId] is { Port: > 0 } peer)
        {
            (address, port, token) = (peer.Address, peer.Port, peer.Token);
            return true;
        }
        (address, port, token) = (0, 0, 0);
        return false;
    }

    /// <summary>Whether the connection's unreliable traffic goes down its path.</summary>
    public bool IsDown(int clientId) => (uint)clientId < (uint)m_peers.Length && m_peers[clientId].Down;
}
