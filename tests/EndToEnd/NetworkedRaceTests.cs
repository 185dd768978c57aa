using System.Net;
using NetRelay;
using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>
/// Whole networked races across processes: the dedicated server and real game clients (headless), each player's
/// racer driven by a race script and reported by the race report, bots in the free places, on the short test
/// course. Every client must tell the same race: one start, the egg's holders, the winner, the result rows, and pay
/// its own player.
/// </summary>
[Collection("networked race")]
public class NetworkedRaceTests(ITestOutputHelper output) : GameClientsTest(output)
{
    /// <summary>The clients run this many times faster than real time where the test allows it.</summary>
    private const float SPEED = 3f;
    private const int RACE_MS = 90000;
    /// <summary>
    /// Goes for the egg behind the start (meeting a holder with punches), waits with it until it is knocked loose (so it
    /// changes hands), runs into the goal while it cools down out of reach, then fights for it to the goal.
    /// </summary>
    private const string FIGHTER = "egg,keep,goal,fight,quit=1";
    /// <summary>
    /// Lets the others, who turn back for the egg, go past (racers block one another), then runs straight for the goal,
    /// past no egg, and stands in it.
    /// </summary>
    private const string RUNNER = "wait=1.5,goal,quit=1";

    private static string RaceOptions(string script, float speed) =>
        $"--room-course --speed {speed.ToString(System.Globalization.CultureInfo.InvariantCulture)} --race-script \"{script}\"";

    /// <summary>A private room made by the first player, the others joining it by its code; the leader starts once all are in.</summary>
    private List<ChildProcess> Room(string server, float speed, params (string Name, string Script)[] players)
    {
        var (leaderName, leaderScript) = players[0];
        var leader = Client(leaderName, server, $"passed,play,name={leaderName},create,players={players.Length},wait=0.5,start={players.Length}", RaceOptions(leaderScript, speed));
        string code = Fields(leader.WaitFor("ROOM code=", START_MS).Line)["code"];
        var clients = new List<ChildProcess> { leader };
        foreach (var (name, script) in players.Skip(1))
            clients.Add(Client(name, server, $"passed,play,name={name},join={code}", RaceOptions(script, speed)));
        return clients;
    }

    private List<RaceLog> FinishedRaces(IEnumerable<ChildProcess> clients)
    {
        var logs = new List<RaceLog>();
        foreach (var client in clients)
        {
            client.WaitFor("FINISHED", RACE_MS);
            AssertExits(client);
            logs.Add(RaceLog.Parse(client.Output));
        }
        return logs;
    }

    private static int IdOf(RaceLog log, string name) => log.Racers.Single(r => r.Value.Name == name).Key;

    /// <summary>One race, told alike by every client, won by the egg's holder, and each player paid for its own result.</summary>
    private static void AssertOneAgreedRace(IReadOnlyList<RaceLog> logs, int racers, bool sameHolders = true)
    {
        var winner = logs[0].Winner;
        Assert.NotNull(winner);
        Assert.All(logs, log =>
        {
            Assert.Equal(winner, log.Winner);
            // Only the racer holding the egg when it entered the goal wins.
            Assert.Equal(winner, log.HolderAtWin);
            Assert.Equal(winner, log.Holders[^1]);
            Assert.Equal(racers, log.ResultRows.Count);
            Assert.Single(log.ResultRows, r => r.Contains('*'));
            Assert.Equal(log.Racers[winner!.Value].Name + "*", log.SharedRows.Single(r => r.EndsWith('*')));
            Assert.Equal(log.Racers[log.Self].Name, log.OwnRow!.TrimEnd('*', '@'));
            Assert.Equal(log.Self == winner, log.Won);
            Assert.Equal(log.Won ? 300 : 100, log.CoinsAfter - log.CoinsBefore);
        });
        Assert.All(logs, log => Assert.Equal(logs[0].SharedRows, log.SharedRows));
        if (sameHolders) Assert.All(logs, log => Assert.Equal(logs[0].Holders, log.Holders));
    }

    /// <summary>
    /// No racer won for entering the goal without the egg: one that entered without it won only if it took the egg
    /// afterwards. The runner usually stands in the goal empty-handed before anyone wins; when a bot or the fighter
    /// carried the egg in first (the bots' race decides that, not the scripts), there is no such entry to check, and
    /// the output says so.
    /// </summary>
    private void AssertNoRacerWonAtTheGoalWithoutTheEgg(IReadOnlyList<RaceLog> logs)
    {
        Assert.All(logs, log =>
        {
            var empty = log.GoalEntries.Where(g => !g.Egg && g.Line < log.WinLine).ToList();
            if (empty.Count == 0)
                Output.WriteLine($"nobody entered the goal without the egg before the win; entries {string.Join(",", log.GoalEntries)}, holders {string.Join(",", log.HolderLines)}, win line {log.WinLine}");
            foreach (var entry in empty.Where(e => e.Id == log.Winner))
                Assert.Contains(log.HolderLines, h => h.Id == entry.Id && h.Line > entry.Line && h.Line < log.WinLine);
        });
    }

    [Fact]
    public void Two_players_and_two_bots_start_together_pass_the_egg_and_agree_on_the_holder_who_wins()
    {
        string server = $"127.0.0.1:{StartServer()}";
        // Whether the egg changes hands is the bots' race to decide: one of them can take it first and carry it in
        // before anyone catches it. Such a race shows nothing of a handover, so it is raced once more, in a new room.
        List<RaceLog> logs = AgreedRaceOfTwoPlayersAndTwoBots(server);
        if (logs.Any(log => log.Holders.Count < 2))
        {
            Output.WriteLine("the first race had no handover; racing again");
            logs = AgreedRaceOfTwoPlayersAndTwoBots(server);
        }
        // The egg changed hands: held at least twice.
        Assert.All(logs, log => Assert.True(log.Holders.Count >= 2, $"the egg was held {log.Holders.Count} time(s)"));
    }

    private List<RaceLog> AgreedRaceOfTwoPlayersAndTwoBots(string server)
    {
        var clients = Room(server, SPEED, ("Ann", FIGHTER), ("Ben", RUNNER));
        var logs = FinishedRaces(clients);
        foreach (var log in logs) Output.WriteLine($"holders {string.Join(",", log.Holders)} winner {log.Winner} rows {string.Join(",", log.ResultRows)}");

        // Both players and the two bots the room added, the same four on both clients.
        Assert.All(logs, log => Assert.Equal(2, log.Racers.Count(r => r.Value.Bot)));
        Assert.All(logs, log => Assert.Equal(logs[0].Racers.OrderBy(r => r.Key), log.Racers.OrderBy(r => r.Key)));
        // The master's start call starts the race on each client in the frame it arrives, so the two start within a
        // frame (1/60 s) of each other; a second frame is allowed for the machine's own scheduling of the processes
        // (on a loaded machine a sleeping process wakes some milliseconds late).
        double spreadMs = (logs.Max(l => l.StartNs) - logs.Min(l => l.StartNs)) / 1e6;
        Output.WriteLine($"start spread {spreadMs:0.00} ms");
        Assert.InRange(spreadMs, 0, 2 * 1000.0 / 60.0);
        AssertNoRacerWonAtTheGoalWithoutTheEgg(logs);
        AssertOneAgreedRace(logs, racers: 4);
        return logs;
    }

    [Fact]
    public void When_the_master_clients_process_is_killed_mid_race_the_others_take_over_and_still_agree_on_one_winner()
    {
        string server = $"127.0.0.1:{StartServer()}";
        var clients = Room(server, SPEED, ("Ann", FIGHTER), ("Ben", RUNNER), ("Cid", FIGHTER));
        var ann = clients[0];
        Assert.Contains("master=True", ann.WaitFor("RACE-START", RACE_MS).Line);
        ann.WaitFor("POS t=1.0", RACE_MS);
        ann.Kill();

        var logs = FinishedRaces(clients.Skip(1));
        foreach (var log in logs) Output.WriteLine($"holders {string.Join(",", log.Holders)} winner {log.Winner} rows {string.Join(",", log.ResultRows)} masters {string.Join(",", log.MasterChanges)}");
        int annId = IdOf(logs[0], "Ann");
        int bot = logs[0].Racers.Single(r => r.Value.Bot).Key;
        Assert.All(logs, log =>
        {
            // The lowest actor left (a player's racers take ids of its actor number times 1000) became the master client; both saw the switch.
            var change = Assert.Single(log.MasterChanges);
            int lowest = Math.Min(IdOf(log, "Ben"), IdOf(log, "Cid")) / 1000;
            Assert.Equal(lowest, change.Actor);
            Assert.Equal(log.Self / 1000 == lowest, change.Me);
            // Ann's racer went with her process; the bot ran on under the new master.
            var after = log.Positions.Where(p => p.Line > change.Line).ToList();
            Assert.All(after.Skip(1), p => Assert.DoesNotContain(annId, p.X.Keys));
            var botX = after.Select(p => p.X[bot]).ToList();
            Assert.True(botX.Max() - botX.Min() > 2f, $"the bot stood still after the switch ({string.Join(", ", botX)})");
        });
        AssertOneAgreedRace(logs, racers: 3);
    }

    [Fact]
    public void A_race_through_ten_percent_loss_and_a_hundred_milliseconds_of_latency_each_way_ends_with_one_agreed_winner()
    {
        int port = StartServer();
        // Every datagram either way: one in ten lost, the rest held 100 ms give or take 30.
        using var relay = new UdpRelay(new IPEndPoint(IPAddress.Loopback, port))
        {
            LossToServer = 0.1,
            LossToClient = 0.1,
            LatencyMs = 70,
            JitterMs = 60,
        };
        // At twice real time the same delays weigh twice as much in the game's time: harder, not easier.
        var clients = Room($"127.0.0.1:{relay.Port}", speed: 2f, ("Ann", FIGHTER), ("Ben", RUNNER));
        var logs = FinishedRaces(clients);
        Output.WriteLine($"relay forwarded {relay.Forwarded}, lost {relay.Lost}");
        foreach (var log in logs) Output.WriteLine($"holders {string.Join(",", log.Holders)} winner {log.Winner} rows {string.Join(",", log.ResultRows)}");
        Assert.InRange(relay.Lost, relay.Forwarded / 20, relay.Forwarded / 5);
        AssertOneAgreedRace(logs, racers: 4);
    }

    [Fact]
    public void Play_again_after_a_quick_start_race_leaves_the_room_and_quick_starts_into_a_new_one()
    {
        string server = $"127.0.0.1:{StartServer()}";
        // Alone with three bots: stand in the goal until a bot carries the egg in, press Quick Play, race again, quit.
        var ann = Client("Ann", server, "passed,play,name=Ann,quick", RaceOptions("goal,again,goal,quit=1", SPEED));
        // The first race's end is only half of it: she races a second time before she quits.
        Assert.True(ann.WaitForExit(2 * RACE_MS), $"Ann did not race twice and quit. Output:\n{ann.Output}");
        AssertExits(ann);

        var lines = ann.Output.Split('\n');
        var plays = lines.Select((l, i) => (l, i)).Where(x => x.l.StartsWith("PLAY ")).ToList();
        Assert.Equal(2, plays.Count);
        Assert.Equal(2, lines.Count(l => l.StartsWith("RACE-START ")));
        Assert.Equal(2, lines.Count(l => l.StartsWith("WIN ")));
        // Between the races: back on the home screen, out of the first room, and into a fresh visible room of her own.
        var between = lines[plays[0].i..plays[1].i];
        Assert.Contains(between, l => l.StartsWith("SCENE Home"));
        Assert.Contains(between, l => l.StartsWith("ROOM ") && l.Contains("visible=True master=True players=Ann ready=1/1"));
        Assert.All(plays, p => Assert.Contains("players=1 bots=3", p.l));
        // Each race paid her for her own result, the second on top of the first.
        var coins = lines.Where(l => l.StartsWith("COINS ")).Select(Fields).ToList();
        Assert.Equal(2, coins.Count);
        Assert.All(coins, c => Assert.Equal(bool.Parse(c["won"]) ? 300 : 100, int.Parse(c["after"]) - int.Parse(c["before"])));
        Assert.Equal(coins[0]["after"], coins[1]["before"]);
    }
}
