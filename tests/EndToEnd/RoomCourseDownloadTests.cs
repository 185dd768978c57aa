using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>
/// A room drawn onto the downloadable course: the dedicated server serves the content, two real game clients with
/// fresh data folders (neither has the course) both download it on the loading screen, and the race starts on it
/// for both only once both have it.
/// </summary>
[Collection("content delivery")]
public class RoomCourseDownloadTests(ITestOutputHelper output) : GameClientsTest(output)
{
    private const string LOADED = "stderr: [MapContent] - Map 'Summit' (index 4) loaded from bundle 'summit'";
    // Each download is paced so that it outlasts the loading countdown: the master has to wait for it.
    private const int CONTENT_RATE = 20000;

    [Fact]
    public void Both_clients_download_the_drawn_course_while_loading_and_race_on_it_together()
    {
        int port = FreePorts.ForRoomAndHttp();
        string content = Path.Combine(BuildOutputs.RepoRoot, "content", "Bundles");
        var server = new ChildProcess("server", BuildOutputs.ServerDll, $"--port {port} --address 127.0.0.1 --content \"{content}\" --content-rate {CONTENT_RATE}", m_clock);
        m_processes.Add(server);
        server.WaitFor("HTTP LISTENING", 15000);
        string address = $"127.0.0.1:{port}";

        var ann = Client("Ann", address, "passed,play,name=Ann,create,players=2,wait=0.5,start=2,quit-in-play=6", "--room-map 4 --race-report");
        string code = Fields(ann.WaitFor("ROOM code=", START_MS).Line)["code"];
        var ben = Client("Ben", address, $"passed,play,name=Ben,join={code},quit-in-play=6", "--race-report");

        var clients = new[] { ann, ben };
        var loaded = clients.Select(c => c.WaitFor(LOADED, START_MS)).ToList();
        var plays = clients.Select(c => c.WaitFor("PLAY ", START_MS)).ToList();
        foreach (var client in clients) client.WaitFor("RACE-START", START_MS);
        Output.WriteLine($"loaded at {string.Join(", ", loaded.Select(l => l.AtMs))} ms; race loaded at {string.Join(", ", plays.Select(p => p.AtMs))} ms");

        // Each had to fetch it (the loading screen was up meanwhile), and the race loaded only once both had.
        Assert.All(clients, c => Assert.True(c.WaitFor("SCREEN loading", 1000).AtMs < c.WaitFor(LOADED, 1000).AtMs));
        Assert.True(loaded.Max(l => l.AtMs) < plays.Min(p => p.AtMs), "the race loaded before both clients had the course");
        Assert.True(loaded.Max(l => l.AtMs) - ann.WaitFor("SCREEN loading", 1000).AtMs > 3000, "the download did not outlast the countdown");
        // The same course for both, built: each client's own racer and the other player stand on it.
        Assert.All(plays, p => Assert.Equal("4", Fields(p.Line)["map"]));
        foreach (var client in clients)
        {
            Assert.Contains("RACER name=Ann type=Player", client.Output);
            Assert.Contains("RACER name=Ben type=Player", client.Output);
            Assert.Contains("ENTRANT id=", client.Output);
            Assert.DoesNotContain("no map template", client.Output);
            AssertExits(client);
        }
    }
}
