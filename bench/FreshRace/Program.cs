using System.Diagnostics;
using System.Globalization;
using Engine;

namespace FreshRace;

/// <summary>
/// Headless four-bot races, each the first race of a fresh process (start-up and just-in-time compiling
/// included, as a bot client or a test run meets it): one child process per map and seed. Reports each
/// race's simulated seconds per wall-clock second, from loading the play scene to the win, and the
/// median over the maps; also the time from process start to the end of the race, and the same median per second
/// the main thread spent on a core (less disturbed by other work on a shared machine than the wall clock).
/// Usage: dotnet run -c Release --project bench/FreshRace [-- --maps 1,2,3,4 --seeds 1,2 --bound 240]
/// As the published game runs (ahead-of-time compiled): dotnet publish bench/FreshRace -c Release -r linux-x64
/// -o OUT, then YOLKRUSH_CONTENT=content dotnet OUT/FreshRace.dll; self-contained as one composite image with
/// the runtime (add --self-contained -p:PublishReadyToRunComposite=true), run OUT/FreshRace instead.
/// A child runs one race: FreshRace --race MAP SEED BOUND. Map 4 and above are the downloadable courses, which a
/// player has once downloaded: the child registers them from content/BundleSources before the clock starts.
/// </summary>
public static class Program
{
    private static readonly CultureInfo IC = CultureInfo.InvariantCulture;

    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == "--race")
            return RunOne(int.Parse(args[1], IC), int.Parse(args[2], IC), float.Parse(args[3], IC));
        var maps = List(args, "--maps", "1,2,3,4");
        var seeds = List(args, "--seeds", "1,2");
        string bound = Arg(args, "--bound", "240");
        var perMap = new List<double>();
        var perMapCpu = new List<double>();
        bool allWon = true;
        foreach (int map in maps)
        {
            double simulated = 0, wall = 0, cpu = 0;
            foreach (int seed in seeds)
            {
                var (ok, line) = Child(map, seed, bound);
                Console.WriteLine($"map {map} seed {seed}: {line}");
                var f = line.Split(' ');
                if (!ok || f.Length < 4) { allWon = false; continue; }
                simulated += double.Parse(f[0], IC);
                wall += double.Parse(f[1], IC);
                allWon &= f[2] == "won";
                cpu += double.Parse(f[3], IC);
            }
            if (wall > 0) perMap.Add(simulated / wall);
            if (cpu > 0) perMapCpu.Add(simulated / cpu);
            Console.WriteLine($"map {map}: {(wall > 0 ? simulated / wall : 0):0.0}x real time (first race of a fresh process)");
        }
        Console.WriteLine($"median over {perMap.Count} maps: {RaceFigures.Median(perMap):0.0}x real time, counted from the first race in a fresh process");
        // On a shared machine the wall clock also counts the time the main thread waited for a core; its own CPU time does not.
        if (perMapCpu.Count > 0)
            Console.WriteLine($"median over {perMapCpu.Count} maps per CPU second of the main thread: {RaceFigures.Median(perMapCpu):0.0}x");
        return allWon ? 0 : 1;
    }

    /// <summary>One race in this process; prints "simulated wall won|lost mainThreadCpu ... processSeconds".</summary>
    private static int RunOne(int map, int seed, float bound)
    {
        Engine.Debug.ConsoleLevel = LogLevel.Error;
        GameSetup.Install();
        var sources = Path.Combine(Application.ContentRoot, "BundleSources");
        if (Directory.Exists(sources))
            foreach (var file in Directory.GetFiles(sources, "*.tmj", SearchOption.AllDirectories))
                Templates.Register(MapBuilder.CreateTemplate(MapDocument.Load(file)));
        double cpuBefore = RaceFigures.ThreadCpuSeconds();
        var clock = Stopwatch.StartNew();
        var race = HeadlessBotRace.Run(map, seed, bound);
        clock.Stop();
        double cpu = RaceFigures.ThreadCpuSeconds() - cpuBefore;
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Console.WriteLine(FormattableString.Invariant(
            $"{race.SimulatedSeconds:0.000} {clock.Elapsed.TotalSeconds:0.0000} {(race.Won ? "won" : "lost")} {cpu:0.0000} main-thread CPU s, {sinceStart:0.000} process s; {race.SimulatedSeconds / clock.Elapsed.TotalSeconds:0.0}x"));
        return 0;
    }

    private static (bool ok, string line) Child(int map, int seed, string bound)
    {
        // The child starts as this process did: through dotnet with the assembly, or as the self-contained program.
        string self = Environment.ProcessPath ?? "dotnet";
        bool host = Path.GetFileNameWithoutExtension(self) == "dotnet";
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (host) psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--race", map.ToString(IC), seed.ToString(IC), bound }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(300_000)) { p.Kill(); return (false, "timed out"); }
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
        return (p.ExitCode == 0, p.ExitCode == 0 ? last.Trim() : $"exit {p.ExitCode}: {err.Result.Split('\n').FirstOrDefault()}");
    }

    private static string Arg(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    private static List<int> List(string[] args, string name, string fallback) =>
        Arg(args, name, fallback).Split(',').Select(s => int.Parse(s, IC)).ToList();
}
