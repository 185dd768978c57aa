/*
 * Orchestrates a benchmark across processes and works out its figures. Run calls Phase for the
 * room server and then the floor relay, and prints a table and, when both succeeded, ratios. Phase
 * speaks a line protocol with its children: the server prints LISTENING and then STATUS lines,
 * workers print READY, wait for GO, and answer with RESULT. Server cost comes from differences
 * between STATUS samples, while traffic and latency come from the workers' results.
 */
using System.Diagnostics;
using System.Globalization;

namespace RoomLoad;

/// <summary>
/// Runs the same load twice in one run, first against the room server, then against the floor relay, each in fresh
/// processes, and prints both with their ratios.
/// </summary>
public sealed class Driver(int rooms, int workers, int players, int rate, double seconds, string serverArgs = "")
{
    /// <summary>
    /// AtMs is when the line was read, on the phase's own stopwatch, so it can be compared with the
    /// times of GO and of the last result.
    /// </summary>
    private sealed record Status(long AtMs, Dictionary<string, double> Values);

    /// <summary>
    /// The PerClient and WithIp figures are per client per second, and Delivered is a fraction of
    /// 1. CpuCores, ServerRssMb and ReadPerSecond are NaN when a phase gave too few status samples.
    /// </summary>
    public sealed record Figures(string Name, int Clients, double Window, double CpuCores, double ServerRssMb, double SentPerClient, double DeliveredPerClient,
        double Delivered, double UpPerClient, double DownPerClient, double UpWithIp, double DownWithIp, double P50, double P99, long Samples,
        double DatagramsUpPerClient, double DatagramsDownPerClient, double ReadPerSecond);

    /// <summary>
    /// Climbs from the program's folder to the first parent that holds the solution file, so the
    /// working directory does not matter.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "YolkRush.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Only workers get a redirected input, since they are the ones that wait for a GO line.
    /// </summary>
    private static Process Start(string dll, string arguments, bool stdin) => Process.Start(new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
    {
        RedirectStandardOutput = true,
        RedirectStandardInput = stdin,
        RedirectStandardError = true,
        UseShellExecute = false,
    })!;

    /// <summary>
    /// Microseconds of server CPU per racer entry: 0.5 cores with 50 clients receiving 200
    /// entries/s each is 500,000 / 10,000 = 50.
    /// </summary>
    private static double PerDelivered(Figures f) => f.CpuCores * 1e6 / (f.DeliveredPerClient * f.Clients);

    /// <summary>The server's CPU per datagram through its sockets: those it read (its own count) and those the clients received from it.</summary>
    private static double PerDatagram(Figures f) => f.CpuCores * 1e6 / (f.ReadPerSecond + f.DatagramsDownPerClient * f.Clients);

    /// <summary>
    /// Drops tokens that are not a name and a number: "STATUS recv=5 name=x" gives only recv=5.
    /// </summary>
    private static Dictionary<string, double> Pairs(string line) => line.Split(' ').Skip(1).Select(p => p.Split('='))
        .Where(p => p.Length == 2 && double.TryParse(p[1], CultureInfo.InvariantCulture, out _))
        .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));

    /// <summary>
    /// Null runs both sides, "server" or "floor" just that one. Returns 1 when no side gave
    /// figures, which includes any other name.
    /// </summary>
    public int Run(string? only)
    {
        string configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        string serverDll = Path.Combine(RepoRoot(), "src/Server/bin", configuration, "net10.0/Server.dll");
        // The floor relay and the workers are this same assembly, started again with a different
        // mode argument.
        string selfDll = typeof(Driver).Assembly.Location;
        Figures? ours = null, floor = null;
        // The sides run one after the other: Phase ends its processes before it returns, so they
        // do not compete for the processor.
        if (only is null or "server")
            ours = Phase("room server", Start(serverDll, $"--port 0 --address 127.0.0.1 --region bench --status 1 --http-port off {serverArgs}", stdin: false), selfDll, "--worker");
        if (only is null or "floor")
            floor = Phase("floor relay", Start(selfDll, "--floor-server --status 1", stdin: false), selfDll, "--floor-worker");
        if (ours == null && floor == null)
            return 1;

        Console.WriteLine();
        Console.WriteLine($"load: {rooms} rooms x {players} clients at {rate}/s, each client streaming a racer and its pet (the master also the egg), {workers} worker processes, {seconds:F0} s measured");
        Console.WriteLine($"{"",-12} {"CPU cores",10} {"per room",10} {"delivered",10} {"µs/deliv.",10} {"up B/s",8} {"down B/s",9} {"up+IP",8} {"down+IP",8} {"dg up/s",8} {"dg dn/s",8} {"µs/dg",7} {"p50 ms",8} {"p99 ms",8} {"RSS MB",8}");
        foreach (var f in new[] { ours, floor })
            if (f != null)
                Console.WriteLine($"{f.Name,-12} {f.CpuCores,10:F2} {f.CpuCores / rooms * 1000,9:F2}m {f.Delivered * 100,9:F1}% {PerDelivered(f),10:F2} {f.UpPerClient,8:F0} {f.DownPerClient,9:F0} " +
                    $"{f.UpWithIp,8:F0} {f.DownWithIp,8:F0} {f.DatagramsUpPerClient,8:F1} {f.DatagramsDownPerClient,8:F1} {PerDatagram(f),7:F2} {f.P50,8:F2} {f.P99,8:F2} {f.ServerRssMb,8:F0}");
        if (ours != null && floor != null)
            Console.WriteLine($"ratio server/floor: CPU per room {ours.CpuCores / floor.CpuCores:F2}, CPU per delivered message {PerDelivered(ours) / PerDelivered(floor):F2}, " +
                $"p99 latency {ours.P99 / floor.P99:F2}, p50 latency {ours.P50 / floor.P50:F2}, down bytes {ours.DownPerClient / floor.DownPerClient:F2}, up bytes {ours.UpPerClient / floor.UpPerClient:F2}");
        Console.WriteLine("µs/deliv. is the server's CPU time per racer entry delivered (a side that drops part of the load spends less per room but not per delivery)");
        Console.WriteLine("bytes are the transport's payload with its own headers; +IP adds 28 bytes of IP and UDP per datagram; delivered counts racer entries received out of those sent to each client");
        Console.WriteLine("dg up/s and dg dn/s are the datagrams each client sent and received a second; µs/dg is the server's CPU time per datagram it read or wrote (those the system dropped before it read them uncounted)");
        return 0;
    }

    /// <summary>
    /// Returns null, after printing the reason, when the server does not start or a worker does not
    /// answer as expected.
    /// </summary>
    private Figures? Phase(string name, Process server, string selfDll, string workerMode)
    {
        var clock = Stopwatch.StartNew();
        var status = new List<Status>();
        // Blocks until the server's first line; null means it closed its output without one, and
        // its error output is then printed.
        string? first = server.StandardOutput.ReadLine();
        if (first == null || !first.StartsWith("LISTENING"))
        {
            Console.WriteLine($"{name} did not start: {first} {server.StandardError.ReadToEnd()}");
            return null;
        }
        int port = int.Parse(first.Split(' ')[1]);
        // The server's own log lines (throttled: refusals, timeouts) say why a run went wrong.
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine($"  {name}: {e.Data}"); };
        server.BeginErrorReadLine();
        // Keeps reading until the server exits, which also stops its output pipe from filling up.
        // The list is shared with the phase, hence the lock.
        new Thread(() =>
        {
            while (server.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("STATUS"))
                    lock (status) status.Add(new Status(clock.ElapsedMilliseconds, Pairs(line)));
        }) { IsBackground = true }.Start();

        var procs = new List<Process>();
        try
        {
            int remaining = rooms;
            for (int w = 0; w < workers && remaining > 0; w++)
            {
                // Shares the remaining rooms over the remaining workers, rounding up: 10 rooms
                // over 4 workers gives 3, 3, 2 and 2. With more workers than rooms the loop stops
                // early, so no worker starts empty.
                int mine = (int)Math.Ceiling(remaining / (double)(workers - w));
                remaining -= mine;
                // Seconds are written with the invariant culture, so that a decimal comma never
                // reaches the worker's command line.
                var p = Start(selfDll, $"{workerMode} --server 127.0.0.1:{port} --index {w} --rooms {mine} --players {players} --rate {rate} --seconds {seconds.ToString(CultureInfo.InvariantCulture)}", stdin: true);
                p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine($"  worker: {e.Data}"); };
                p.BeginErrorReadLine();
                procs.Add(p);
            }
            int clients = 0;
            // Waits for all workers before any gets GO, so that connecting and joining stay out of
            // the measured load and the workers start nearly together.
            foreach (var p in procs)
            {
                string? ready = p.StandardOutput.ReadLine();
                if (ready == null || !ready.StartsWith("READY"))
                {
                    Console.WriteLine($"{name}: worker failed: {ready}");
                    return null;
                }
                clients += int.Parse(ready.Split(' ')[1]);
            }
            long goAt = clock.ElapsedMilliseconds;
            foreach (var p in procs)
            {
                p.StandardInput.WriteLine("GO");
                p.StandardInput.Flush();
            }
            // ToList makes the reads happen here, so endAt falls after the last worker's result. A
            // worker that died gives an empty string, which the RESULT check below rejects.
            var results = procs.Select(p => p.StandardOutput.ReadLine() ?? "").ToList();
            long endAt = clock.ElapsedMilliseconds;
            foreach (var p in procs)
                p.WaitForExit();

            var latency = new LatencyHistogram();
            double window = 0, sentMessages = 0, recvEntries = 0, sentBytes = 0, recvBytes = 0, sentPackets = 0, recvPackets = 0;
            foreach (var line in results)
            {
                if (!line.StartsWith("RESULT"))
                {
                    Console.WriteLine($"{name}: worker failed: {line}");
                    return null;
                }
                var v = Pairs(line);
                // Workers stream side by side, so their windows overlap and the longest one stands
                // for all; the counts are summed.
                window = Math.Max(window, v["window"]);
                sentMessages += v["sentMessages"];
                recvEntries += v["recvEntries"];
                sentBytes += v["sentBytes"];
                recvBytes += v["recvBytes"];
                sentPackets += v["sentPackets"];
                recvPackets += v["recvPackets"];
                // The 8 is the length of "latency=". All the text after it goes to Merge, so
                // latency has to be the last field of the line.
                latency.Merge(line[(line.IndexOf("latency=", StringComparison.Ordinal) + 8)..]);
            }
            List<Status> samples;
            // Leaves out the first 1.5 s after GO and the last 0.2 s, so that start-up and
            // wind-down do not colour the server's rates.
            lock (status)
                samples = status.Where(s => s.AtMs >= goAt + 1500 && s.AtMs <= endAt - 200).ToList();
            double cpu = double.NaN, rss = double.NaN, read = double.NaN;
            string rates = "";
            // A rate needs two samples. With fewer, the CPU, memory and read figures stay NaN and
            // the rates text stays empty.
            if (samples.Count >= 2)
            {
                var (a, b) = (samples[0], samples[^1]);
                double dt = (b.AtMs - a.AtMs) / 1000.0;
                // CPU milliseconds per elapsed millisecond is the number of cores in use: 3000 ms
                // of CPU over 2000 ms is 1.5.
                cpu = (b.Values["cpuMs"] - a.Values["cpuMs"]) / (b.AtMs - a.AtMs);
                rss = b.Values["rssBytes"] / 1e6;
                string Rate(string key) => b.Values.ContainsKey(key) ? $"{(b.Values[key] - a.Values[key]) / dt:F0}/s" : "-";
                // The floor's status has no datagramsRecv, so its recv count is used. The same key
                // decides below which set of rates is printed.
                string readKey = b.Values.ContainsKey("datagramsRecv") ? "datagramsRecv" : "recv";
                read = (b.Values[readKey] - a.Values[readKey]) / dt;
                // Poll and tick time are milliseconds per second divided by 10, so a percentage:
                // 400 ms/s is 40%.
                rates = b.Values.ContainsKey("datagramsRecv")
                    ? $"datagrams in {Rate("datagramsRecv")}, out {Rate("datagramsSent")}, messages in {Rate("recv")}, out {Rate("sent")}, dropped {Rate("dropped")}, " +
                      $"server thread busy {(b.Values["pollMs"] - a.Values["pollMs"] + b.Values["tickMs"] - a.Values["tickMs"]) / dt / 10:F0}% (reading {(b.Values["pollMs"] - a.Values["pollMs"]) / dt / 10:F0}%)" +
                      (b.Values.ContainsKey("pathClients") ? $", on the stream path {b.Values["pathClients"]:F0} clients, {Rate("pathIn")} in ({Rate("pathReadCalls")} reads), refused {Rate("pathRefused")}, {Rate("pathWriteCalls")} writes" : "")
                    : $"datagrams in {Rate("recv")}, messages forwarded {Rate("sent")} (the transport merges those to one client between its updates)";
            }
            const int IP_UDP = 28;
            // Each client should get one racer entry per tick from every other player in its room:
            // 40 clients in rooms of 4 at 20/s over 10 s expect 40 x 3 x 20 x 10 = 24,000.
            double expected = clients * (players - 1) * rate * window;
            // Totals become rates by dividing by clients and window. The IP figures first add 28
            // bytes per datagram: 100 datagrams carrying 5,000 bytes count as 7,800.
            var figures = new Figures(name, clients, window, cpu, rss, sentMessages / clients / window, recvEntries / clients / window, recvEntries / expected,
                sentBytes / clients / window, recvBytes / clients / window, (sentBytes + IP_UDP * sentPackets) / clients / window,
                (recvBytes + IP_UDP * recvPackets) / clients / window, latency.Percentile(0.5), latency.Percentile(0.99), latency.Count,
                sentPackets / clients / window, recvPackets / clients / window, read);
            Console.WriteLine($"{name}: {clients} clients, CPU {cpu:F2} cores, delivered {figures.Delivered * 100:F1}%, down {figures.DownPerClient:F0} B/s per client, p50 {figures.P50:F2} ms, p99 {figures.P99:F2} ms; {rates}");
            return figures;
        }
        finally
        {
            // Runs on the early returns and on exceptions too, so a failed phase leaves no worker
            // or server behind to disturb the next.
            foreach (var p in procs)
                if (!p.HasExited) p.Kill();
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
        }
    }
}
