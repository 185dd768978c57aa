using System.Diagnostics;
using System.Globalization;

namespace RoomLoad;

/// <summary>Starts the server and the workers, opens the streaming window for all at once, and merges their reports.</summary>
public sealed class Driver(int rooms, int workers, int players, int rate, double seconds, bool withPets)
{
    private sealed record Status(long AtMs, Dictionary<string, double> Values);

    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly List<Status> m_status = new();

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "YolkRush.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    private static Process Start(string dll, string arguments, bool stdin)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = stdin,
            UseShellExecute = false,
        };
        return Process.Start(info)!;
    }

    private static Dictionary<string, double> Pairs(string line) => line.Split(' ').Skip(1).Select(p => p.Split('='))
        .Where(p => p.Length == 2 && double.TryParse(p[1], CultureInfo.InvariantCulture, out _))
        .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));

    public int Run()
    {
        string configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        string serverDll = Path.Combine(RepoRoot(), "src/Server/bin", configuration, "net10.0/Server.dll");
        string selfDll = typeof(Driver).Assembly.Location;
        using var server = Start(serverDll, "--port 0 --address 127.0.0.1 --region bench --status 1", stdin: false);
        string? first = server.StandardOutput.ReadLine();
        if (first == null || !first.StartsWith("LISTENING"))
            throw new InvalidOperationException($"server did not start: {first}");
        int port = int.Parse(first.Split(' ')[1]);
        var serverReader = new Thread(() =>
        {
            while (server.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("STATUS"))
                    lock (m_status) m_status.Add(new Status(m_clock.ElapsedMilliseconds, Pairs(line)));
        }) { IsBackground = true };
        serverReader.Start();

        var procs = new List<Process>();
        int remaining = rooms;
        for (int w = 0; w < workers && remaining > 0; w++)
        {
            int mine = (int)Math.Ceiling(remaining / (double)(workers - w));
            remaining -= mine;
            procs.Add(Start(selfDll, $"--worker --server 127.0.0.1:{port} --index {w} --rooms {mine} --players {players} --rate {rate} --seconds {seconds.ToString(CultureInfo.InvariantCulture)}{(withPets ? " --pets" : "")}", stdin: true));
        }
        int clients = 0;
        foreach (var p in procs)
        {
            string? ready = p.StandardOutput.ReadLine();
            if (ready == null || !ready.StartsWith("READY"))
            {
                Console.WriteLine($"worker failed: {ready}");
                foreach (var q in procs) q.Kill();
                server.Kill();
                return 1;
            }
            clients += int.Parse(ready.Split(' ')[1]);
        }
        long goAt = m_clock.ElapsedMilliseconds;
        foreach (var p in procs)
        {
            p.StandardInput.WriteLine("GO");
            p.StandardInput.Flush();
        }
        var results = procs.Select(p => p.StandardOutput.ReadLine() ?? "").ToList();
        long endAt = m_clock.ElapsedMilliseconds;
        foreach (var p in procs)
            p.WaitForExit();
        server.Kill();

        var latency = new LatencyHistogram();
        double window = 0, sentMessages = 0, recvEntries = 0, sentBytes = 0, recvBytes = 0, sentPackets = 0, recvPackets = 0;
        foreach (var line in results)
        {
            if (!line.StartsWith("RESULT"))
            {
                Console.WriteLine($"worker failed: {line}");
                return 1;
            }
            var values = Pairs(line);
            window = Math.Max(window, values["window"]);
            sentMessages += values["sentMessages"];
            recvEntries += values["recvEntries"];
            sentBytes += values["sentBytes"];
            recvBytes += values["recvBytes"];
            sentPackets += values["sentPackets"];
            recvPackets += values["recvPackets"];
            latency.Merge(line[(line.IndexOf("latency=", StringComparison.Ordinal) + 8)..]);
        }

        List<Status> samples;
        lock (m_status)
            samples = m_status.Where(s => s.AtMs >= goAt + 1500 && s.AtMs <= endAt - 200).ToList();
        string serverLine = "server: not enough status samples";
        if (samples.Count >= 2)
        {
            var (a, b) = (samples[0], samples[^1]);
            double dt = (b.AtMs - a.AtMs) / 1000.0;
            double cpu = (b.Values["cpuMs"] - a.Values["cpuMs"]) / 1000.0 / dt;
            serverLine = $"server: CPU {cpu * 100:F0}% of one core, received {(b.Values["recv"] - a.Values["recv"]) / dt:F0} msg/s, " +
                $"sent {(b.Values["sent"] - a.Values["sent"]) / dt:F0} msg/s, in {(b.Values["bytesRecv"] - a.Values["bytesRecv"]) / dt / 1e6:F2} MB/s, " +
                $"out {(b.Values["bytesSent"] - a.Values["bytesSent"]) / dt / 1e6:F2} MB/s, dropped {b.Values["dropped"]}";
        }
        double expected = clients * (players - 1) * rate * window;
        const int IP_UDP_HEADER = 28;
        Console.WriteLine($"streams: racer{(withPets ? " + pet per client, egg from the master" : " per client")}");
        Console.WriteLine($"rooms {rooms} x {players} clients ({clients} clients in {procs.Count} worker processes), {rate}/s for {window:F1} s measured");
        Console.WriteLine(serverLine);
        Console.WriteLine($"per client: sent {sentMessages / clients / window:F1} msg/s, received {recvEntries / clients / window:F1} racer entries/s " +
            $"({recvEntries / expected * 100:F1}% of the {(players - 1) * rate}/s sent to it)");
        Console.WriteLine($"per client bytes/s (transport payload incl. LiteNetLib header): up {sentBytes / clients / window:F0}, down {recvBytes / clients / window:F0}; " +
            $"with IP+UDP headers: up {(sentBytes + IP_UDP_HEADER * sentPackets) / clients / window:F0}, down {(recvBytes + IP_UDP_HEADER * recvPackets) / clients / window:F0}");
        Console.WriteLine($"relay latency (sender clock to receiver poll): p50 {latency.Percentile(0.5):F2} ms, p99 {latency.Percentile(0.99):F2} ms, max bucket {latency.Percentile(1.0):F2} ms, samples {latency.Count}");
        return 0;
    }
}
