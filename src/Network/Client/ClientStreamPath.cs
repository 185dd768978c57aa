using System.Net;
using System.Net.Sockets;

namespace Network;

/// <summary>
/// The client's end of the stream path: a UDP socket of its own, connected to the server's stream port (so the system
/// takes datagrams from there only), that carries the client's unreliable traffic once the server answered a hello.
/// Hellos go out every <see cref="HELLO_INTERVAL_SECONDS"/>; without an answer in <see cref="GIVE_UP_SECONDS"/> the path
/// is given up and the traffic stays on the connection. Once up, a path silent for a third of the silence limit is
/// greeted again (the server answers), and one silent for the whole limit is given up too. A datagram without the
/// token's tag is dropped.
/// Used on the thread that polls the transport.
/// </summary>
internal sealed class ClientStreamPath : IDisposable
{
    public const double HELLO_INTERVAL_SECONDS = 0.1;
    public const double GIVE_UP_SECONDS = 2;

    public enum PathState { Greeting, Up, GivenUp }

    private readonly Socket m_socket;
    private readonly int m_clientId;
    private readonly ulong m_token;
    private readonly double m_giveUpAt;
    private readonly double m_silenceSeconds;
    private double m_lastHeard, m_lastGreeting;
    private readonly byte[] m_buffer = new byte[StreamPathDatagram.MAX_BYTES + 1];
    private uint m_sequence;
    private double m_nextHello;

    public ClientStreamPath(IPAddress server, int port, IPAddress? local, int clientId, ulong token, double now, double silenceSeconds)
    {
        m_silenceSeconds = silenceSeconds;
        m_clientId = clientId;
        m_token = token;
        m_giveUpAt = now + GIVE_UP_SECONDS;
        m_socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        try
        {
            m_socket.Bind(new IPEndPoint(local ?? IPAddress.Any, 0));
            m_socket.Connect(new IPEndPoint(server.IsIPv4MappedToIPv6 ? server.MapToIPv4() : server, port));
        }
        catch
        {
            m_socket.Dispose();
            throw;
        }
    }

    public PathState State { get; private set; }
    public bool IsUp => State == PathState.Up;
    public long BytesSent, BytesReceived, PacketsSent, PacketsReceived;
    /// <summary>Datagrams that came without the token's tag or broken, dropped.</summary>
    public long Dropped;

    /// <summary>Reads what came (each envelope to <paramref name="deliver"/>) and greets the server while it has not answered.</summary>
    public void Poll(double now, Action<ReadOnlySpan<byte>> deliver)
    {
        if (State == PathState.GivenUp)
            return;
        while (true)
        {
            int length = m_socket.Receive(m_buffer, 0, m_buffer.Length, SocketFlags.None, out var error);
            if (error == SocketError.WouldBlock)
                break;
            if (error != SocketError.Success)
            {
                // The port refused (nothing listens there) or the network failed: the connection carries on alone.
                if (State == PathState.Greeting)
                    GiveUp($"stream port unreachable ({error})");
                break;
            }
            if (!StreamPathDatagram.TryReadDown(m_buffer.AsSpan(0, length), m_token, out var payload))
            {
                Dropped++;
                continue;
            }
            BytesReceived += length;
            PacketsReceived++;
            m_lastHeard = now;
            if (State == PathState.Greeting)
            {
                // The answer (or anything the server sends this way): tell it the way down works too.
                State = PathState.Up;
                m_lastGreeting = now;
                Send(StreamPathDatagram.Kind.Heard, ReadOnlySpan<byte>.Empty);
            }
            if (!payload.IsEmpty)
                deliver(payload);
        }
        if (State == PathState.Up)
        {
            if (now - m_lastHeard > m_silenceSeconds)
                GiveUp("the stream port went silent");
            else if (now - m_lastHeard >= m_silenceSeconds / 3 && now - m_lastGreeting >= m_silenceSeconds / 3)
            {
                m_lastGreeting = now;
                Send(StreamPathDatagram.Kind.Heard, ReadOnlySpan<byte>.Empty);
            }
        }
        if (State != PathState.Greeting)
            return;
        if (now >= m_giveUpAt)
            GiveUp("the stream port did not answer");
        else if (now >= m_nextHello)
        {
            m_nextHello = now + HELLO_INTERVAL_SECONDS;
            Send(StreamPathDatagram.Kind.Hello, ReadOnlySpan<byte>.Empty);
        }
    }

    /// <summary>Sends an envelope down the path; false while the path is not up (the caller sends it over the connection).</summary>
    public bool TrySend(ReadOnlySpan<byte> envelope) => IsUp && Send(StreamPathDatagram.Kind.Data, envelope);

    private bool Send(StreamPathDatagram.Kind kind, ReadOnlySpan<byte> envelope)
    {
        int length = StreamPathDatagram.UP_HEADER_BYTES + envelope.Length;
        if (length > StreamPathDatagram.MAX_BYTES)
            return false;
        StreamPathDatagram.WriteUp(m_buffer, m_clientId, m_token, ++m_sequence, kind);
        envelope.CopyTo(m_buffer.AsSpan(StreamPathDatagram.UP_HEADER_BYTES));
        m_socket.Send(m_buffer, 0, length, SocketFlags.None, out var error);
        if (error != SocketError.Success && error != SocketError.WouldBlock)
        {
            if (State == PathState.Greeting)
                GiveUp($"stream port unreachable ({error})");
            return false;
        }
        BytesSent += length;
        PacketsSent++;
        return true;
    }

    private void GiveUp(string why)
    {
        State = PathState.GivenUp;
        Console.Error.WriteLine($"[network] {why}; streams stay on the connection");
    }

    public void Dispose() => m_socket.Dispose();
}
