using System.Diagnostics;
using System.Text.RegularExpressions;
using Server.Analytics;
using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>
/// The game services as players meet them: real headless game clients against the dedicated server — the
/// maintenance message of the operator's configuration, and the debug panel's win in a room of two, told by the
/// analytics both clients leave in the server's database.
/// </summary>
public sealed class ServicesEndToEndTests(ITestOutputHelper output) : IDisposable
{
    private const int RUN_MS = 90_000;
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "yolkrush-services-e2e", Guid.NewGuid().ToString("N"));
    private readonly List<ChildProcess> m_processes = new();

    private string ServerData => Path.Combine(m_root, "server");

    private int StartServer()
    {
        int port = FreePorts.ForRoomAndHttp();
        var server = new ChildProcess("server", BuildOutputs.ServerDll, $"--address 127.0.0.1 --port {port} --data-dir \"{ServerData}\"", m_clock);
        m_processes.Add(server);
        server.WaitFor("HTTP LISTENING", 15000);
        return port;
    }

    private ChildProcess Client(string name, int port, string script, string extra = "")
    {
        var client = new ChildProcess(name, BuildOutputs.Dll("src/Desktop", "Desktop"),
            $"--headless --data-dir \"{Path.Combine(m_root, name)}\" --server 127.0.0.1:{port} --home-script \"{script}\" {extra}", m_clock);
        m_processes.Add(client);
        return client;
    }

    private static void AssertExits(ChildProcess client)
    {
        Assert.True(client.WaitForExit(RUN_MS), $"{client.Name} did not finish");
        Assert.Equal(0, client.ExitCode);
        Assert.DoesNotContain("FAILED", client.Output);
        Assert.DoesNotContain("Unhandled exception", client.Output);
    }

    [Fact]
    public void AServerInMaintenanceStopsPlayWithTheOperatorsMessage()
    {
        Directory.CreateDirectory(ServerData);
        File.WriteAllText(Path.Combine(ServerData, "remote-config.json"),
            """{ "MinimumVersion": "0.1", "ServerStatus": 1, "MaintenanceMsg": "Polishing the eggs.\\nBack at noon!" }""");
        int port = StartServer();

        var client = Client("player", port, "wait=5,quit");
        AssertExits(client);

        // The dialog of the home scene carries the message on two lines (shown here on one).
        Assert.Contains("DIALOG Polishing the eggs. Back at noon!", client.Output);
        Assert.Contains("stderr: HandleRemoteConfig: Remote", client.Output);
        Assert.Contains("stderr: CompareResult: 1", client.Output);
    }

    [Fact]
    public void WinTheRaceInARoomOfTwoEndsTheRaceForBothWithThatPlayerAsWinner()
    {
        int port = StartServer();
        // Ben leads the room and uses the debug panel's win a second into the race, long before anyone could reach the
        // goal with the egg: the master client announces its own debug winner (another client's would only be a claim,
        // which the master refuses without the egg).
        var ben = Client("ben", port, "passed,wait=3,play,name=Ben,create,start=2,quit-in-play=9", "--win-after 1");
        string code = Regex.Match(ben.WaitFor("ROOM code=", RUN_MS).Line, @"code=(\d{3})").Groups[1].Value;
        var ann = Client("ann", port, $"passed,wait=3,play,name=Ann,join={code},quit-in-play=9");
        AssertExits(ann);
        AssertExits(ben);

        IReadOnlyList<AnalyticsStore.StoredEvent> events;
        using (var store = AnalyticsStore.OpenExisting(Path.Combine(ServerData, AnalyticsStore.FILE_NAME)))
            events = store.Events();
        string ClientOf(string name) => events.Single(e => e.Name == "name_finish" && e.Params[1].Value == name).Client;
        Dictionary<string, string> Finish(string name) =>
            events.Single(e => e.Name == "game_finish" && e.Client == ClientOf(name)).Params.ToDictionary(p => p.Key, p => p.Value);
        var annFinish = Finish("Ann");
        var benFinish = Finish("Ben");
        output.WriteLine($"Ann: {string.Join(", ", annFinish)}\nBen: {string.Join(", ", benFinish)}");
        Assert.Equal(("False", "True"), (annFinish["is_winner"], benFinish["is_winner"]));
        Assert.Equal(("False", "True"), (annFinish["is_host"], benFinish["is_host"]));
        Assert.Equal(annFinish["room_id"], benFinish["room_id"]);
        Assert.EndsWith(":" + code, annFinish["room_id"]);
        // The joiner's room record names how it came in.
        Assert.Contains(events, e => e.Client == ClientOf("Ann") && e.Name == "room_event" && e.Params[1].Value == "JoinRoom");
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
