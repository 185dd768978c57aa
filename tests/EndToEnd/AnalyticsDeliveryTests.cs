using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Orvane;
using Server.Analytics;
using Debug = Engine.Debug;

namespace EndToEnd;

/// <summary>
/// The device's analytics queue delivered to the real room server process: in order and once each, kept while the
/// server is down, sent when it is back, and sent again under a new identity when a server does not know the client.
/// </summary>
// The engine is process-wide: every test that runs it in this process shares the one serial collection.
[Collection("content delivery")]
public sealed class AnalyticsDeliveryTests : IDisposable
{
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "yolkrush-analytics", Guid.NewGuid().ToString("N"));
    private readonly List<ChildProcess> m_servers = new();
    private readonly List<string> m_logged = new();

    public AnalyticsDeliveryTests()
    {
        EngineLoop.Reset();
        Application.SetPersistentDataPath(Path.Combine(m_root, "client"));
        PreferenceStore.Reload();
        Debug.LogReceived += Record;
    }

    private void Record(LogLevel level, string message)
    {
        lock (m_logged) m_logged.Add(message);
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private ChildProcess StartServer(string data, int httpPort)
    {
        var server = new ChildProcess("server", BuildOutputs.ServerDll, $"--port 0 --address 127.0.0.1 --http-port {httpPort} --data-dir \"{data}\"", m_clock);
        m_servers.Add(server);
        server.WaitFor("HTTP LISTENING", 15000);
        return server;
    }

    private static void Log(string name, int i) =>
        AnalyticsService.I.LogEvent(name, new[] { new KeyValuePair<string, string>("n", $"{i}"), new KeyValuePair<string, string>("name", name) });

    private static IReadOnlyList<AnalyticsStore.StoredEvent> Stored(string data)
    {
        using var store = AnalyticsStore.OpenExisting(Path.Combine(data, AnalyticsStore.FILE_NAME));
        return store.Events();
    }

    private static void WaitUntil(Func<bool> done, double seconds, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed.TotalSeconds < seconds) Thread.Sleep(20);
        Assert.True(done(), what);
    }

    [Fact]
    public void EventsArriveInOrderOnceEachAlsoAcrossAServerThatWasDownAndOneThatForgotTheClient()
    {
        int port = FreePort();
        AnalyticsPipeline.I.ServerUrl = () => $"http://127.0.0.1:{port}/";
        Assert.Equal(DependencyStatus.Available, AnalyticsPipeline.I.Start());
        AnalyticsService.I.SetAnalyticsCollectionEnabled(true);
        var queue = AnalyticsPipeline.I.Queue!;

        // Up: the first events go in.
        string first = Path.Combine(m_root, "server-a");
        var a = StartServer(first, port);
        for (int i = 0; i < 5; i++) Log("login", i);
        WaitUntil(() => queue.Count == 0, 15, "the first events were not taken");
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"{i}"), Stored(first).Select(e => e.Params[0].Value));

        // Down: everything raised meanwhile stays on the device, written to its queue file.
        a.Kill();
        for (int i = 5; i < 160; i++) Log(i % 2 == 0 ? "game_start" : "game_finish", i);
        Thread.Sleep(600);
        Assert.Equal(155, queue.Count);
        Assert.False(queue.HasUnwrittenChanges);
        Assert.Contains(m_logged.ToArray(), l => l.Contains("events stay queued and are sent later"));

        // Back, with the same database: the rest follows, in order, none twice, in batches of at most a hundred.
        a = StartServer(first, port);
        AnalyticsPipeline.I.Uploader!.Wake();
        WaitUntil(() => queue.Count == 0, 20, "the queued events were not sent when the server came back");
        var events = Stored(first);
        Assert.Equal(Enumerable.Range(0, 160).Select(i => $"{i}"), events.Select(e => e.Params[0].Value));
        Assert.Equal(events.Select(e => e.Seq).Distinct().Count(), events.Count);
        Assert.All(events.Skip(5), e => Assert.Equal(e.Name, e.Params[1].Value));
        Assert.Single(events.Select(e => e.Client).Distinct());

        // Another server on that address with a fresh database does not know this client: it registers again and sends there.
        a.Kill();
        string second = Path.Combine(m_root, "server-b");
        StartServer(second, port);
        Log("login", 999);
        WaitUntil(() => queue.Count == 0, 20, "the event did not reach the new server");
        var moved = Assert.Single(Stored(second));
        Assert.Equal(("login", "999"), (moved.Name, moved.Params[0].Value));
        Assert.NotEqual(events[0].Client, moved.Client);
        Assert.Contains(m_logged.ToArray(), l => l.Contains("does not know this client; registering again"));
    }

    public void Dispose()
    {
        Debug.LogReceived -= Record;
        EngineLoop.Reset();
        foreach (var server in m_servers) server.Dispose();
        PreferenceStore.Reload();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_root, true); } catch (IOException) { }
    }
}
