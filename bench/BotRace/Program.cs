using System.Diagnostics;
using System.Globalization;
using Engine;

namespace BotRace;

/// <summary>
/// Whole-process simulation benchmark: headless races of four bots, from loading the play scene to the
/// win, on every shipped race map with a few seeds. Reports, per race and as the median over the maps,
/// simulated seconds per wall-clock second (the opening included), and how the races went.
/// Usage: dotnet run -c Release --project bench/BotRace [-- --maps 1,2,3,4 --seeds 1,2,3 --bound 240 --warmup 5 --digest]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var maps = List(args, "--maps", "1,2,3,4");
        var seeds = List(args, "--seeds", "1,2,3");
        float bound = List(args, "--bound", "240")[0];
        // --trace SECONDS: where every racer is, that often (for tuning the bots and the maps' paths).
        float trace = args.Contains("--trace") ? List(args, "--trace", "5")[0] : 0f;
        // --hits: the game time of every hit (a racer stunned), to find a punch for a screenshot with --seed.
        bool hits = args.Contains("--hits");
        // --digest: a hash of every racer's exact position and state each frame, printed per race, so that a change
        // meant to keep seeded races as they were can be checked to the last bit.
        bool digest = args.Contains("--digest");
        EngineLoop.Reset();
        Engine.Debug.ConsoleLevel = LogLevel.Error;
        GameSetup.Install();

        // Races to warm the code up, not counted. The runtime compiles hot code again, optimised, only after it has
        // run for a while, on a worker, a little at a time: one short race left the first map's races in unoptimised
        // code, at half the speed a frame or less, so whichever map came first looked the costliest. Races over the
        // maps of the run for --warmup seconds at least and until a race compiles (next to) nothing new; 60 s at most.
        float warmup = List(args, "--warmup", "5")[0];
        var warming = Stopwatch.StartNew();
        long compiled = 0, fresh = long.MaxValue;
        int races = 0;
        while ((warming.Elapsed.TotalSeconds < warmup || fresh >= 5) && warming.Elapsed.TotalSeconds < 60)
        {
            EngineLoop.Reset();
            GameSetup.Install();
            RegisterDownloadedMaps();
            HeadlessBotRace.Run(maps[races % maps.Count], 1000 + races++, bound);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            fresh = now - compiled;
            compiled = now;
        }
        Console.WriteLine(FormattableString.Invariant($"warmed up: {races} races, {warming.Elapsed.TotalSeconds:0.0} s, {compiled} methods compiled"));

        var perMap = new List<double>();
        var perMapCpu = new List<double>();
        bool allWon = true;
        foreach (int map in maps)
        {
            double simulated = 0, wall = 0, cpu = 0;
            foreach (int seed in seeds)
            {
                // Every race from a fresh engine, so a seed gives the same race whatever ran before it.
                EngineLoop.Reset();
                GameSetup.Install();
                RegisterDownloadedMaps();
                double cpuBefore = RaceFigures.ThreadCpuSeconds();
                var clock = Stopwatch.StartNew();
                float nextTrace = 0f;
                var stunned = new HashSet<DemoScene>();
                ulong hash = 14695981039346656037UL;
                var race = HeadlessBotRace.Run(map, seed, bound, trace <= 0f && !hits && !digest ? null : r =>
                {
                    if (digest)
                        foreach (var racer in r.Racers)
                        {
                            var p = racer.Transform.Position;
                            hash = Mix(Mix(Mix(hash, BitConverter.SingleToUInt32Bits(p.X)), BitConverter.SingleToUInt32Bits(p.Y)), (uint)racer.State);
                        }
                    foreach (var racer in r.Racers)
                    {
                        bool now = racer.State == CharacterState.Stunned;
                        if (hits && now && stunned.Add(racer)) Console.WriteLine($"  {racer.PlayerNickName} hit at {Time.CurrentTime:0.00} s game time");
                        if (!now) stunned.Remove(racer);
                    }
                    if (trace <= 0f || r.RaceSeconds < nextTrace) return;
                    nextTrace += trace;
                    Console.WriteLine($"  {r.RaceSeconds,5:0.0}s " + string.Join(" | ", r.Racers.Select(Describe)));
                });
                clock.Stop();
                double raceCpu = RaceFigures.ThreadCpuSeconds() - cpuBefore;
                simulated += race.SimulatedSeconds;
                wall += clock.Elapsed.TotalSeconds;
                cpu += raceCpu;
                allWon &= race.Won;
                Console.WriteLine(FormattableString.Invariant($"{race}; {race.SimulatedSeconds / clock.Elapsed.TotalSeconds:0.0} simulated s per wall s, {raceCpu:0.0000} main-thread CPU s"));
                if (digest) Console.WriteLine(FormattableString.Invariant($"  digest {hash:x16}"));
            }
            perMap.Add(simulated / wall);
            if (cpu > 0) perMapCpu.Add(simulated / cpu);
            Console.WriteLine($"map {map}: {simulated / wall:0.0} simulated s per wall s");
        }
        Console.WriteLine($"median over {perMap.Count} maps: {RaceFigures.Median(perMap):0.0} simulated seconds per wall-clock second");
        // A shared machine makes the wall clock count the main thread's waits for a core; its own CPU time does not.
        if (perMapCpu.Count > 0)
            Console.WriteLine($"median over {perMapCpu.Count} maps per CPU second of the main thread: {RaceFigures.Median(perMapCpu):0.0}x");
        return allWon ? 0 : 1;
    }

    /// <summary>The downloadable maps race from their sources (a player gets them from the content server).</summary>
    private static void RegisterDownloadedMaps()
    {
        var sources = Path.Combine(Application.ContentRoot, "BundleSources");
        if (Directory.Exists(sources))
            foreach (var file in Directory.GetFiles(sources, "*.tmj", SearchOption.AllDirectories))
                Templates.Register(MapBuilder.CreateTemplate(MapDocument.Load(file)));
    }

    private static ulong Mix(ulong hash, uint value) => (hash ^ value) * 1099511628211UL;

    private static string Describe(DemoScene r)
    {
        var p = r.Transform.Position;
        float progress = GameManager.I.Match.Progress.GetProgress(r);
        var brain = (r.InputController as BotInputController)?.Brain;
        return FormattableString.Invariant($"{r.PlayerNickName,-8} {p.X,6:0.0},{p.Y,5:0.0} s{r.CurrentSegment} {progress:0.00}{(r.OwnedGift.Value is null ? "" : " EGG")} {r.State} in{brain?.CurrentInput.X:0}/{brain?.CurrentInput.Y:0}");
    }

    private static List<int> List(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        string text = i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        return text.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
    }
}
