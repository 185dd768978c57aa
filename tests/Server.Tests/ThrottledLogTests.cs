/*
 * Tests the log throttle alone, on a clock the test sets by hand, and then inside a running server
 * flooded with refused connections. Alone, Write gives the first lines in full and Roll closes the
 * interval with a summary. In the server, the count shows when the refusals have happened, and the
 * lines in ServerLog show how few were written.
 */
using LiteNetLib;
using Network;

namespace Server.Tests;

/// <summary>Lines hostile peers cause in bulk are written a few at a time, then counted and summarised.</summary>
public class ThrottledLogTests
{
    [Fact]
    public void Each_kind_writes_its_first_lines_then_one_summary_per_interval()
    {
        var lines = new List<string>();
        // The log reads this variable through the lambda, so assigning it moves the log's time.
        double now = 0;
        var log = new ThrottledLog(lines.Add, () => now, intervalSeconds: 10, fullLinesPerInterval: 3);
        for (int i = 0; i < 1000; i++)
            log.Write("refused connections (wrong key)", $"refused {i}");
        log.Write("timed-out peers", "timeout 1");
        Assert.Equal(new[] { "refused 0", "refused 1", "refused 2", "timeout 1" }, lines);

        now = 10;
        log.Roll();
        // 1000 writes less the 3 written in full leave 997.
        Assert.Equal("[server] refused connections (wrong key): 997 more in the last 10 s (1000 in all)", lines[^1]);
        // Three refusals, one timeout and one summary: the timeout kind held nothing back, so it
        // gets none.
        Assert.Equal(5, lines.Count);

        // A quiet interval writes nothing; the next one starts with full lines again.
        now = 20;
        log.Roll();
        log.Write("refused connections (wrong key)", "refused again");
        Assert.Equal(new[] { "refused again" }, lines.Skip(5));
        // The total runs on across intervals: 1000 + 1.
        Assert.Equal(1001, log.Count("refused connections (wrong key)"));
    }

    [Fact]
    public void A_flood_of_wrong_keys_over_the_socket_writes_a_handful_of_lines()
    {
        // The interval outlasts the test, so no summary adds a line, and the burst of 1000 leaves
        // room for 60 handshakes from one address.
        using var cluster = new TestCluster(new ServerSettings { LogSummarySeconds = 600, HandshakeBurstPerAddress = 1000 });
        var managers = new List<NetManager>();
        try
        {
            for (int i = 0; i < 60; i++)
            {
                var manager = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false, MaxConnectAttempts = 1 };
                manager.Start();
                manager.Connect("127.0.0.1", cluster.Server.Port, "not the key");
                managers.Add(manager);
            }
            cluster.PumpUntil(() => cluster.Server.Inspect(core => core.Log.Count("refused connections (wrong key)")) >= 60, "refusals");
        }
        finally
        {
            foreach (var manager in managers)
                manager.Stop();
        }
        int lines;
        lock (cluster.ServerLog)
            lines = cluster.ServerLog.Count(l => l.Contains("wrong key"));
        // Ten lines in full; the rest are counted for the interval's summary.
        Assert.Equal(10, lines);
    }
}
