/*
 * Keeps a fixed number of short lobby visits running against a server, and tallies how they end
 * and how many bytes they cost. Start launches one background thread; its loop tops up the
 * attempts through Begin, polls and flushes them, and retires those answered, disconnected or too
 * old. The service's callbacks set flags on an Attempt, which the loop turns into counters. Call
 * Stop before reading final totals, because it joins that thread.
 */
using Network;

namespace RoomFlood;

/// <summary>
/// Short-lived connections that each enter the lobby and go: connect, greet, join the lobby, and disconnect as soon as
/// the lobby answers. They come from many loopback addresses, as from many machines, a fixed number in flight at once.
/// </summary>
public sealed class LobbyFlood(int port, int inFlight, int addresses)
{
    private sealed class Attempt(NetworkService service, double startedAt) : INetworkCallbacks
    {
        public readonly NetworkService Service = service;
        public readonly double StartedAt = startedAt;
        public bool Done;
        public bool Refused;

        public void OnConnectedToServer() => Service.JoinLobby();
        public void OnJoinedLobby() => Done = true;
        /// <summary>
        /// Refused is taken from Done before Done is set, so losing the connection after the lobby
        /// answered still counts as completed.
        /// </summary>
        public void OnDisconnected(DisconnectCause cause) { Refused = !Done; Done = true; }
    }

    private readonly List<Attempt> m_attempts = new();
    private readonly System.Diagnostics.Stopwatch m_clock = System.Diagnostics.Stopwatch.StartNew();
    private volatile bool m_running;
    private Thread? m_thread;
    private int m_nextAddress;

    public long Completed, Refused, TimedOut, BytesSent, BytesReceived;

    public void Start()
    {
        m_running = true;
        m_thread = new Thread(Run) { IsBackground = true, Name = "lobby flood" };
        m_thread.Start();
    }

    private void Run()
    {
        while (m_running)
        {
            while (m_attempts.Count < inFlight)
                m_attempts.Add(Begin());
            double now = m_clock.Elapsed.TotalSeconds;
            // Walks backwards so that RemoveAt does not shift attempts still to be visited.
            for (int i = m_attempts.Count - 1; i >= 0; i--)
            {
                var a = m_attempts[i];
                a.Service.Poll();
                a.Service.Flush();
                bool stale = now - a.StartedAt > 3;
                if (!a.Done && !stale)
                    continue;
                if (a.Refused) Interlocked.Increment(ref Refused);
                else if (a.Done) Interlocked.Increment(ref Completed);
                else Interlocked.Increment(ref TimedOut);
                Interlocked.Add(ref BytesSent, a.Service.TransportBytesSent);
                Interlocked.Add(ref BytesReceived, a.Service.TransportBytesReceived);
                a.Service.Dispose();
                m_attempts.RemoveAt(i);
            }
            Thread.Sleep(1);
        }
        // Attempts cut off by Stop are disposed but enter no counter.
        foreach (var a in m_attempts)
            a.Service.Dispose();
    }

    private Attempt Begin()
    {
        int n = m_nextAddress++ % addresses;
        var service = new NetworkService(manualMode: true)
        {
            NickName = "flood",
            EnableTransportStatistics = true,
            LocalAddress = System.Net.IPAddress.Parse($"127.1.{n / 250}.{n % 250 + 1}"),
        };
        var attempt = new Attempt(service, m_clock.Elapsed.TotalSeconds);
        // Registered before Connect so that no callback can come before its target.
        service.AddCallbackTarget(attempt);
        service.Connect("127.0.0.1", port);
        return attempt;
    }

    public void Stop()
    {
        m_running = false;
        m_thread?.Join();
    }
}
