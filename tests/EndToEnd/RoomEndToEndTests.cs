using System.Diagnostics;
using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>The room service across processes: one server and four headless clients on 127.0.0.1.</summary>
public class RoomEndToEndTests(ITestOutputHelper output)
{
    private const int PLAYERS = 4;
    private const int STREAM_SECONDS = 10;
    private const int DISCONNECT_TIMEOUT_MS = 2500;

    private static Dictionary<string, string> Pairs(string line) =>
        line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);

    /// <summary>With the stream path (the clients' streams ride the server's stream port) and without it (they ride their connections).</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FourClientProcessesAgreeOnStreamedValuesAndSurviveTheMasterBeingKilled(bool streamPath)
    {
        var clock = Stopwatch.StartNew();
        using var server = new ChildProcess("server", BuildOutputs.ServerDll,
            $"--port 0 --address 127.0.0.1 --region e2e --status 0.5 {(streamPath ? "" : "--stream-port -1")}", clock);
        int port = int.Parse(server.WaitFor("LISTENING", 15000).Line.Split(' ')[1]);
        string room = Random.Shared.Next(100, 1000).ToString();

        var clients = new List<ChildProcess>();
        try
        {
            for (int i = 0; i < PLAYERS; i++)
                clients.Add(new ChildProcess($"client{i}", BuildOutputs.NetClientDll,
                    $"--server 127.0.0.1:{port} --room {room} --index {i} --count {PLAYERS} --seconds {STREAM_SECONDS} --rate 60", clock));

            // Everyone sees the same players with the same properties.
            var props = clients.Select(c => c.WaitFor("PROPS", 20000).Line).ToList();
            Assert.All(props, p => Assert.Equal(props[0], p));
            Assert.Equal(PLAYERS, Pairs(props[0]).Count);

            // After 10 s at 60 per second every client holds the same final value for every view, equal to what its owner sent.
            var finals = clients.Select(c => c.WaitFor("FINAL", (STREAM_SECONDS + 15) * 1000).Line).ToList();
            var sent = clients.Select(c => int.Parse(c.WaitFor("SENT", 1000).Line.Split(' ')[1])).ToList();
            output.WriteLine(string.Join("\n", finals));
            Assert.All(finals, f => Assert.Equal(finals[0], f));
            var values = Pairs(finals[0]).ToDictionary(p => int.Parse(p.Key), p => int.Parse(p.Value));
            Assert.Equal(PLAYERS + 1, values.Count);
            Assert.All(sent, s => Assert.InRange(s, STREAM_SECONDS * 60 * 8 / 10, STREAM_SECONDS * 60 * 12 / 10));
            Assert.Equal(sent.OrderBy(x => x), values.Values.Where(v => v > 0).OrderBy(x => x));
            Assert.Contains(-sent[0], values.Values);

            // The streams went the way the server offered: all four clients on the stream path, nothing refused there.
            Thread.Sleep(600);
            var status = Pairs(server.Output.Split('\n').Last(l => l.StartsWith("STATUS", StringComparison.Ordinal)));
            Assert.Equal(streamPath ? PLAYERS : 0, int.Parse(status["pathClients"]));
            Assert.Equal("0", status["pathRefused"]);
            if (streamPath)
                Assert.InRange(long.Parse(status["pathIn"]), sent.Sum() * 8 / 10, long.MaxValue);
            else
                Assert.Equal("0", status["pathIn"]);

            // Kill the master's process: the others see the switch within the disconnect timeout, and the new master drives the room object.
            foreach (var client in clients)
                client.WaitFor("STREAMED_DONE", 5000);
            long killedAt = clock.ElapsedMilliseconds;
            clients[0].Kill();
            var switches = clients.Skip(1).Select(c => c.WaitFor("MASTER_SWITCHED", DISCONNECT_TIMEOUT_MS + 3000)).ToList();
            long worst = switches.Max(s => s.AtMs) - killedAt;
            output.WriteLine($"master switch seen {worst} ms after the kill");
            Assert.InRange(worst, 0, DISCONNECT_TIMEOUT_MS + 1000);
            Assert.All(switches, s => Assert.Equal(switches[0].Line, s.Line));

            var takeovers = clients.Skip(1).Select(c => c.WaitFor("TAKEOVER", 8000).Line).ToList();
            Assert.Single(takeovers, t => t.Contains("streamed=1000000"));
            Assert.Equal(PLAYERS - 2, takeovers.Count(t => t.Contains("seen=1000000")));
            foreach (var client in clients.Skip(1))
            {
                Assert.True(client.WaitForExit(5000), $"{client.Name} did not finish:\n{client.Output}");
                Assert.Equal(0, client.ExitCode);
            }
            output.WriteLine($"total {clock.ElapsedMilliseconds} ms");
        }
        finally
        {
            foreach (var client in clients)
                client.Dispose();
        }
    }
}
