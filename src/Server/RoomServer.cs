using System.Diagnostics;
using Network;

namespace Server;

/// <summary>
/// The room server: the room logic on a thread of its own, the sockets on theirs (<see cref="ServerTransport"/>). The
/// server thread takes what the sockets read about every millisecond while datagrams come (each is applied as it
/// comes; with none coming it sleeps to the tick) and, once per tick (<see cref="ServerSettings.TickRate"/>), hands the
/// sockets what the tick gathered for each client.
/// Usable in-process (the game, tests) and from the executable.
/// </summary>
public sealed class RoomServer : IDisposable
{

    private readonly string m_region;
    private readonly ServerSettings m_settings;
    private readonly Action<string> m_log;
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly ServerTransport m_transport;
    private readonly List<Action> m_inspections = new();
    private Thread? m_thread;
    private volatile bool m_running;
    private readonly ManualResetEventSlim m_wake = new(false, spinCount: 0);
    private ServerCore? m_core;

    public RoomServer(string region = "local", Action<string>? log = null, ServerSettings? settings = null, TransportSettings? transport = null)
    {
        m_region = region;
        m_settings = settings ?? ServerSettings.Default;
        m_log = log ?? (line => Console.Error.WriteLine(line));
        m_transport = new ServerTransport(transport ?? TransportSettings.Default, m_settings, () => m_clock.Elapsed.TotalSeconds, m_log);
    }

    public int Port { get; private set; }
    /// <summary>The port of the HTTP side in this process, told to clients in their welcome; set before <see cref="Start"/>.</summary>
    public int ContentPort { get; set; }

    /// <summary>Logs every transport connection (diagnostics; off by default so large runs stay quiet).</summary>
    public bool TraceConnections
    {
        get => m_transport.TraceConnections;
        set => m_transport.TraceConnections = value;
    }

    /// <summary>The transport's connection bookkeeping; read it only from the server thread (see <see cref="Inspect"/>).</summary>
    public ServerTransport Transport => m_transport;

    /// <summary>The room logic; read it only from the server thread (see <see cref="Inspect"/>) or after <see cref="Stop"/>.</summary>
    public ServerCore Core => m_core ?? throw new InvalidOperationException("server not started");

    /// <summary>Binds to the port (0 picks a free one) on <paramref name="address"/> and starts serving.</summary>
    public void Start(int port, string address = "0.0.0.0")
    {
        if (m_running)
            throw new InvalidOperationException("server already running");
        m_core = new ServerCore(m_transport, m_region, () => m_clock.Elapsed.TotalSeconds, m_log, m_settings) { ContentPort = ContentPort };
        m_transport.Start(m_core, port, address);
        Port = m_transport.Port;
        m_running = true;
        m_wake.Reset();
        m_thread = new Thread(Run) { IsBackground = true, Name = "RoomServer" };
        m_thread.Start();
        m_log($"[server] listening on {address}:{Port} region {m_region}");
    }

    public void Stop()
    {
        if (!m_running)
            return;
        m_running = false;
        m_wake.Set();
        m_thread?.Join();
        m_transport.Stop();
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

    private void Run()
    {
        double period = 1.0 / m_settings.TickRate;
        double nextTick = m_clock.Elapsed.TotalSeconds;
        bool busy = false;
        while (m_running)
        {
            // Reads are applied about every millisecond while they come (so the tick has little left to do) and the
            // thread sleeps to the tick while none do: an idle server wakes a few dozen times a second.
            int waitMs = (int)Math.Ceiling((nextTick - m_clock.Elapsed.TotalSeconds) * 1000);
            if (waitMs > 0)
                m_wake.Wait(busy ? 1 : waitMs);
            if (!m_running)
                break;
            long pollStart = Stopwatch.GetTimestamp();
            busy = m_transport.Poll();
            long pollEnd = Stopwatch.GetTimestamp();
            m_core!.Metrics.PollTicks += pollEnd - pollStart;
            double now = m_clock.Elapsed.TotalSeconds;
            if (now < nextTick)
                continue;
            // A late tick is not made up for: the next one comes a period after this one at the latest.
            nextTick += period;
            if (nextTick < now)
                nextTick = now + period;
            m_core.Tick();
            lock (m_inspections)
            {
                foreach (var inspection in m_inspections)
                    inspection();
                m_inspections.Clear();
            }
            m_transport.Flush();
            m_core.Metrics.TickTicks += Stopwatch.GetTimestamp() - pollEnd;
        }
    }
}
