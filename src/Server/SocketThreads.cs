using System.Diagnostics;

namespace Server;

/// <summary>
/// The threads that serve the server's sockets (<see cref="TransportShard"/>): one per socket while the sockets carry
/// room traffic, one for all of them while they carry little (every client streaming over the stream path leaves them
/// pings, acknowledgements and the odd call), so near-idle sockets cost one thread's wake-ups instead of one per socket.
/// The first thread measures the room traffic and connection requests read and hands each socket back to its own
/// thread once they pass <see cref="ServerSettings.SocketThreadSplitRate"/> a second (clients without the path, a
/// flood of handshakes), and takes them all again once they fall below a third of that. A socket is served under its own lock, so a hand-over
/// never has two threads on one socket.
/// </summary>
internal sealed class SocketThreads
{
    private const double DECIDE_SECONDS = 0.5;

    private readonly TransportShard[] m_shards;
    private readonly AutoResetEvent[] m_wakes;
    private readonly Thread[] m_threads;
    private readonly double m_splitRate;
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private volatile bool m_running;
    private volatile bool m_shared;
    private double m_lastDecision;
    private long m_lastReceived;

    public SocketThreads(TransportShard[] shards, double splitRate)
    {
        m_shards = shards;
        m_splitRate = splitRate;
        // One socket needs no choosing; otherwise the sockets start on one thread until traffic says otherwise.
        m_shared = shards.Length > 1;
        m_wakes = shards.Select(_ => new AutoResetEvent(false)).ToArray();
        m_threads = new Thread[shards.Length];
        for (int i = 0; i < shards.Length; i++)
        {
            int index = i;
            shards[i].Wake = () => m_wakes[m_shared ? 0 : index].Set();
            m_threads[i] = new Thread(() => Run(index)) { IsBackground = true, Name = $"RoomSocket{i}" };
        }
    }

    /// <summary>Whether one thread serves every socket now.</summary>
    public bool IsShared => m_shared;

    /// <summary>Threads serving the sockets now.</summary>
    public int Active => m_shared ? 1 : m_shards.Length;

    public void Start()
    {
        m_running = true;
        foreach (var thread in m_threads)
            thread.Start();
    }

    public void Stop()
    {
        m_running = false;
        foreach (var wake in m_wakes)
            wake.Set();
        foreach (var thread in m_threads)
            thread.Join();
        foreach (var shard in m_shards)
            shard.Close();
    }

    private void Run(int index)
    {
        var wake = m_wakes[index];
        while (m_running)
        {
            bool busy = false, peers = false;
            if (!m_shared)
                busy = Serve(m_shards[index], ref peers);
            else if (index == 0)
                foreach (var shard in m_shards)
                    busy |= Serve(shard, ref peers);
            else
            {
                // Not needed while the first thread serves everything: looks again now and then, or when split.
                wake.WaitOne(50);
                continue;
            }
            if (index == 0)
                Decide();
            // Idle: a tick's sends wake the thread at once, datagrams within a millisecond.
            if (!busy)
                wake.WaitOne(peers ? 1 : 5);
        }
    }

    private static bool Serve(TransportShard shard, ref bool peers)
    {
        lock (shard)
        {
            peers |= shard.HasPeers;
            return shard.Pass();
        }
    }

    private void Decide()
    {
        double now = m_clock.Elapsed.TotalSeconds;
        if (m_shards.Length == 1 || now - m_lastDecision < DECIDE_SECONDS)
            return;
        long received = 0;
        foreach (var shard in m_shards)
            received += shard.Received;
        double rate = (received - m_lastReceived) / (now - m_lastDecision);
        m_lastReceived = received;
        m_lastDecision = now;
        if (m_shared && rate > m_splitRate)
        {
            m_shared = false;
            for (int i = 1; i < m_wakes.Length; i++)
                m_wakes[i].Set();
        }
        else if (!m_shared && rate < m_splitRate / 3)
            m_shared = true;
    }
}
