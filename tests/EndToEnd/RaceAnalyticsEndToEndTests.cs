using System.Diagnostics;
using Server.Analytics;
using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>
/// A whole quick-start race played by a real headless game client against the dedicated server, and the analytics it
/// leaves in the server's database: every record with its name and parameters, in order, once each; also when the
/// server's HTTP side was down during the race and a server is there again at the next start of the game.
/// </summary>
public sealed class RaceAnalyticsEndToEndTests(ITestOutputHelper output) : IDisposable
{
    private const int RUN_MS = 90_000;
    // The wait lets the splash pass and the analytics service get ready (a record raised before it is ready is not kept).
    private const string RACE_SCRIPT = "passed,wait=3,play,name=Ann,quick,quit-in-play=8";

    /// <summary>The events service's records of one quick-start race, in the order the player meets them.</summary>
    private static readonly string[] RACE_EVENTS =
        { "login", "button_click", "name_finish", "button_click", "room_event", "match_start", "loading_start", "game_start", "coins_get", "game_finish" };

    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "yolkrush-race-analytics", Guid.NewGuid().ToString("N"));
    private readonly List<ChildProcess> m_processes = new();

    private string ClientData => Path.Combine(m_root, "client");

    private ChildProcess Server(string arguments)
    {
        var server = new ChildProcess("server", BuildOutputs.ServerDll, "--address 127.0.0.1 " + arguments, m_clock);
        m_processes.Add(server);
        server.WaitFor("LISTENING", 15000);
        return server;
    }

    private ChildProcess RunClient(int port, string script, string extra = "")
    {
        var client = new ChildProcess("client", BuildOutputs.Dll("src/Desktop", "Desktop"),
            $"--headless --data-dir \"{ClientData}\" --server 127.0.0.1:{port} --home-script \"{script}\" {extra}", m_clock);
        m_processes.Add(client);
        Assert.True(client.WaitForExit(RUN_MS), "the client did not finish");
        Assert.Equal(0, client.ExitCode);
        Assert.DoesNotContain("FAILED", client.Output);
        Assert.DoesNotContain("Unhandled exception", client.Output);
        return client;
    }

    private static IReadOnlyList<AnalyticsStore.StoredEvent> Stored(string data)
    {
        using var store = AnalyticsStore.OpenExisting(Path.Combine(data, AnalyticsStore.FILE_NAME));
        return store.Events();
    }

    private static Dictionary<string, string> Params(AnalyticsStore.StoredEvent e) => e.Params.ToDictionary(p => p.Key, p => p.Value);

    /// <summary>The race's records as the server keeps them: names in order, every one once, with the values of this race.</summary>
    private static void AssertRace(IReadOnlyList<AnalyticsStore.StoredEvent> all)
    {
        var events = all.Where(e => e.Service == "events").ToList();
        Assert.Equal(RACE_EVENTS, events.Take(RACE_EVENTS.Length).Select(e => e.Name));
        Assert.Equal(all.Count, all.Select(e => (e.Client, e.Seq)).Distinct().Count());
        Assert.Equal(all.Select(e => e.Seq).Order(), all.Select(e => e.Seq));
        Assert.All(all.Where(e => e.Service == "events"), e => Assert.Equal("play_duration", e.Params[0].Key));

        var p = events.Take(RACE_EVENTS.Length).Select(Params).ToList();
        Assert.Equal(("HomeView", "Play"), (p[1]["view_name"], p[1]["button_name"]));
        Assert.Equal("Ann", p[2]["user_name"]);
        Assert.Equal(("SelectView", "QuickStart"), (p[3]["view_name"], p[3]["button_name"]));
        Assert.Equal("QuickStart", p[4]["room_type"]);
        string roomId = p[4]["room_id"];
        Assert.Matches(@"^\d{10}:\d{3}$", roomId);
        Assert.Equal("QuickStart", p[5]["join_type"]);
        Assert.Equal(new[] { "play_duration", "map_index", "room_id", "is_host", "bot_amount", "join_type", "waiting_period", "player_amount" }, events[6].Params.Select(x => x.Key));
        Assert.Equal((roomId, "True", "3", "4"), (p[6]["room_id"], p[6]["is_host"], p[6]["bot_amount"], p[6]["player_amount"]));
        Assert.Equal(new[] { "play_duration", "map_index", "room_id", "is_host", "bot_amount", "join_type", "player_amount", "start_ping", "region", "character_id", "pet_id" },
            events[7].Params.Select(x => x.Key));
        Assert.Equal((roomId, p[6]["map_index"], "4", "local"), (p[7]["room_id"], p[7]["map_index"], p[7]["player_amount"], p[7]["region"]));
        Assert.Equal(("300", "300", "Result"), (p[8]["current_coins"], p[8]["get_num"], p[8]["resource_type"]));
        Assert.Equal(new[] { "play_duration", "map_index", "room_id", "is_host", "is_winner", "time_spent", "dash_count", "dodge_count",
            "trigger_slacker_count", "avg_ping", "max_ping", "high_ping_duration", "player_left_amount" }, events[9].Params.Select(x => x.Key));
        Assert.Equal((roomId, "True", "True", "0"), (p[9]["room_id"], p[9]["is_host"], p[9]["is_winner"], p[9]["player_left_amount"]));

        // The second service: the race's coins as a resource flow, beside the events service's record of them.
        var coins = Assert.Single(all, e => e.Service == "progress");
        Assert.Equal("flow=Source currency=Coin amount=300 item_type=Result item_id=Coin", string.Join(" ", coins.Params.Select(x => $"{x.Key}={x.Value}")));
        Assert.Equal(1, Math.Abs(events[8].Seq - coins.Seq));
    }

    [Fact]
    public void ARacesEventsArriveInTheServersDatabaseInOrderOnceEach()
    {
        int port = FreePorts.ForRoomAndHttp();
        string data = Path.Combine(m_root, "server");
        Server($"--port {port} --data-dir \"{data}\"");

        RunClient(port, RACE_SCRIPT, "--win-after 1");

        var stored = Stored(data);
        output.WriteLine(string.Join("\n", stored.Select(e => $"{e.Seq} {e.Service} {e.Name} {string.Join(", ", e.Params.Select(p => p.Key + "=" + p.Value))}")));
        AssertRace(stored);
        Assert.Equal(RACE_EVENTS.Length + 1, stored.Count);
    }

    [Fact]
    public void EventsOfARaceWhileTheServerWasDownArriveWhenOneIsBackAtTheNextStart()
    {
        int port = FreePorts.ForRoomAndHttp();
        // The room server plays the race, but nothing takes analytics: its HTTP side is off.
        Server($"--port {port} --http-port off");
        var race = RunClient(port, RACE_SCRIPT, "--win-after 1");
        Assert.Contains("events stay queued and are sent later", race.Output);

        // Later an HTTP side is there on that address; the game starts again and its queue goes out first.
        string data = Path.Combine(m_root, "server-back");
        Server($"--port 0 --http-port {port} --data-dir \"{data}\"");
        RunClient(port, "wait=3,quit");

        var stored = Stored(data);
        output.WriteLine(string.Join("\n", stored.Select(e => $"{e.Seq} {e.Service} {e.Name}")));
        AssertRace(stored);
        Assert.Equal("login", stored[^1].Name);
        Assert.Equal(RACE_EVENTS.Length + 2, stored.Count);
        Assert.Single(stored.Select(e => e.Client).Distinct());
    }

    public void Dispose()
    {
        foreach (var process in m_processes)
        {
            output.WriteLine($"---- {process.Name}\n{process.Output}");
            process.Dispose();
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_root, true); } catch (IOException) { }
    }
}
