using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>
/// Bots in a networked race across processes: two game clients quick-start into one room, the master client
/// fills the two free places with bots and runs their brains, the other client sees them race, and when the
/// master leaves the other client takes the bots over and its brains drive them on.
/// </summary>
public class BotsEndToEndTests(ITestOutputHelper output) : GameClientsTest(output)
{
    private const int RACE_MS = 40000;

    private sealed record BotsLine(int Racers, int Bots, int Brains, bool Master, double Progress, long AtMs);

    private static List<BotsLine> BotsLines(ChildProcess client) => client.LinesStartingWith("BOTS ").Select(l =>
    {
        var f = Fields(l.Line);
        double progress = f["progress"].Split('|', StringSplitOptions.RemoveEmptyEntries).Sum(p => double.Parse(p, CultureInfo.InvariantCulture));
        return new BotsLine(int.Parse(f["racers"]), int.Parse(f["bots"]), int.Parse(f["brains"]), f["master"] == "True", progress, l.AtMs);
    }).ToList();

    /// <summary>Waits for a report of <paramref name="client"/> that matches, after <paramref name="afterMs"/>.</summary>
    private static BotsLine WaitForBots(ChildProcess client, Func<BotsLine, bool> match, long afterMs, int timeoutMs, string what)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < timeoutMs)
        {
            var found = BotsLines(client).FirstOrDefault(l => l.AtMs > afterMs && match(l));
            if (found is not null) return found;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"{client.Name}: no report of {what} within {timeoutMs} ms. Output:\n{client.Output}");
    }

    [Fact]
    public void The_master_runs_the_bots_the_other_client_sees_them_race_and_takes_them_over_when_the_master_leaves()
    {
        string server = $"127.0.0.1:{StartServer()}";
        var a = Client("A", server, "passed,play,name=Ann,quick,quit-in-play=8", "--report-bots 0.5");
        var b = Client("B", server, "passed,play,name=Ben,wait=2,quick", "--report-bots 0.5");
        Assert.Equal(Fields(a.WaitFor("PLAY ", START_MS).Line)["room"], Fields(b.WaitFor("PLAY ", START_MS).Line)["room"]);

        // Two players, two bots: spawned once, by the master client, whose brains drive them.
        var onA = WaitForBots(a, l => l.Racers == 4, 0, RACE_MS, "four racers");
        Assert.Equal((2, 2, true), (onA.Bots, onA.Brains, onA.Master));
        // A racer's name and kind come with its first stream, which may land a report after the racer itself.
        var onB = WaitForBots(b, l => l.Racers == 4 && l.Bots == 2, 0, RACE_MS, "four racers, two of them bots");
        Assert.Equal((0, false), (onB.Brains, onB.Master));
        // The other client sees them run along the course.
        var running = WaitForBots(b, l => l.Racers == 4 && l.Progress > 0.03, onB.AtMs, RACE_MS, "the bots under way");
        Assert.True(BotsLines(b).All(l => l.Bots <= 2 && l.Brains == 0 || l.Master), "a bot was spawned twice or driven by a client that is not the master");

        // The master leaves: the other client becomes master and its brains take both bots on, from where they are.
        var quit = a.WaitFor("QUIT", RACE_MS);
        // The master switch and the departed player's racer going can land in different reports, so wait for both.
        var takeover = WaitForBots(b, l => l.Master && l.Racers == 3, running.AtMs, RACE_MS, "the master change");
        Assert.Equal((2, 2), (takeover.Bots, takeover.Brains));
        // Its brains move them on (forward, or back to where the egg is: the scripted players stand at the start).
        var later = WaitForBots(b, l => l.Master && Math.Abs(l.Progress - takeover.Progress) > 0.02, takeover.AtMs, RACE_MS, "the bots moving on");
        Output.WriteLine($"A quit at {quit.AtMs} ms; B master at {takeover.AtMs} ms (bot progress {takeover.Progress:0.000}); {later.Progress:0.000} at {later.AtMs} ms");
        AssertExits(a);
        // B races on to the end; it is stopped here, once it has shown the takeover working.
        Assert.DoesNotContain("FAILED", b.Output);
        Assert.DoesNotContain("Unhandled exception", b.Output);
        Assert.DoesNotContain("[error]", b.Output);
    }
}
