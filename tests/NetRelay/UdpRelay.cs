using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace NetRelay;

/// <summary>
/// Forwards UDP datagrams between clients and one server, each client through its own socket towards the server (so
/// the server sees one address per client). Each direction can lose datagrams at random, hold them for a latency with
/// jitter, or drop those a filter picks. Clients connect to <see cref="Port"/> on 127.0.0.1 instead of the server.
/// </summary>
public sealed class UdpRelay : IDisposable
{
    public enum Direction { ToServer, ToClient }

    private sealed class Link(IPEndPoint client, Socket upstream)
    {
        public readonly IPEndPoint Client = client;
        public readonly Socket Upstream = upstream;
    }

    private readonly record struct Pending(long DueTicks, Socket Socket, EndPoint Target, byte[] Data);

    private readonly IPEndPoint m_server;
    private readonly Socket m_listen;
    private readonly ConcurrentDictionary<IPEndPoint, Link> m_links = new();
    private readonly PriorityQueue<Pending, long> m_pending = new();
    private readonly object m_lock = new();
    private readonly Random m_random;
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly List<Thread> m_threads = new();
    private volatile bool m_running = true;

    public UdpRelay(IPEndPoint server, int seed = 1)
    {
        m_server = server;
        m_random = new Random(seed);
        m_listen = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        m_listen.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Start(() => ReceiveFromClients(), "relay listen");
        Start(SendDue, "relay send");
    }

    public int Port => ((IPEndPoint)m_listen.LocalEndPoint!).Port;

    /// <summary>Chance (0..1) that a datagram towards the server, or towards a client, is lost.</summary>
    public double LossToServer { get; set; }
    public double LossToClient { get; set; }
    /// <summary>One-way delay in milliseconds added in both directions, and a random extra of up to <see cref="JitterMs"/>.</summary>
    public double LatencyMs { get; set; }
    public double JitterMs { get; set; }
    /// <summary>Datagrams for which this returns true are dropped (after loss, before latency).</summary>
    public Func<Direction, ReadOnlyMemory<byte>, bool>? Drop { get; set; }
    /// <summary>Every datagram a client sends, as it arrives (before loss and filtering).</summary>
    public event Action<IPEndPoint, byte[]>? FromClient;

    public long Forwarded;
    public long Lost;
    public long Filtered;

    /// <summary>Sends a datagram to the server as if <paramref name="client"/> (already relayed) had sent it.</summary>
    public void InjectToServer(IPEndPoint client, ReadOnlySpan<byte> datagram)
    {
        if (m_links.TryGetValue(client, out var link))
            link.Upstream.SendTo(datagram, SocketFlags.None, m_server);
    }

    public IReadOnlyCollection<IPEndPoint> Clients => m_links.Keys.ToList();

    private void Start(Action loop, string name)
    {
        var thread = new Thread(() => loop()) { IsBackground = true, Name = name };
        m_threads.Add(thread);
        thread.Start();
    }

    private void ReceiveFromClients()
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (m_running)
        {
            int n;
            try { n = m_listen.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            var client = (IPEndPoint)from;
            var data = buffer.AsSpan(0, n).ToArray();
            var link = m_links.GetOrAdd(new IPEndPoint(client.Address, client.Port), Open);
            FromClient?.Invoke(link.Client, data);
            Forward(Direction.ToServer, link.Upstream, m_server, data);
        }
    }

    private Link Open(IPEndPoint client)
    {
        var upstream = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        upstream.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var link = new Link(client, upstream);
        Start(() => ReceiveFromServer(link), "relay link");
        return link;
    }

    private void ReceiveFromServer(Link link)
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (m_running)
        {
            int n;
            try { n = link.Upstream.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            Forward(Direction.ToClient, m_listen, link.Client, buffer.AsSpan(0, n).ToArray());
        }
    }

    private void Forward(Direction direction, Socket socket, EndPoint target, byte[] data)
    {
        double loss = direction == Direction.ToServer ? LossToServer : LossToClient;
        lock (m_lock)
        {
            if (loss > 0 && m_random.NextDouble() < loss)
            {
                Lost++;
                return;
            }
            if (Drop?.Invoke(direction, data) == true)
            {
                Filtered++;
                return;
            }
            double delay = LatencyMs + (JitterMs > 0 ? m_random.NextDouble() * JitterMs : 0);
            long due = m_clock.ElapsedTicks + (long)(delay * Stopwatch.Frequency / 1000);
            m_pending.Enqueue(new Pending(due, socket, target, data), due);
            Monitor.Pulse(m_lock);
        }
    }

    private void SendDue()
    {
        while (m_running)
        {
            Pending next;
            lock (m_lock)
            {
                if (!m_pending.TryPeek(out next, out long due))
                {
                    Monitor.Wait(m_lock, 50);
                    continue;
                }
                long wait = due - m_clock.ElapsedTicks;
                if (wait > 0)
                {
                    Monitor.Wait(m_lock, TimeSpan.FromTicks(Math.Max(1, wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
                    continue;
                }
                m_pending.Dequeue();
                Forwarded++;
            }
            try { next.Socket.SendTo(next.Data, SocketFlags.None, next.Target); }
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
        }
    }

    public void Dispose()
    {
        m_running = false;
        lock (m_lock)
            Monitor.PulseAll(m_lock);
        m_listen.Dispose();
        foreach (var link in m_links.Values)
            link.Upstream.Dispose();
        foreach (var thread in m_threads.ToList())
            thread.Join(1000);
    }
}
