using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;

namespace RaceRender;

/// <summary>
/// A drawn local race of four racers (the local racer and three debug racers, all running right on
/// scripted keys) at 1280x720 offscreen, from the countdown until the local racer is declared the winner
/// and the results show. Uses only what the game has had from its first local race on, so the same
/// source builds against an older tree for a side-by-side comparison (compare.sh).
///   default      uncapped: each frame steps 1/60 s of game time as fast as the machine draws;
///                prints frames per second over countdown..results
///   --realtime   paced at 60 Hz like a player's window: prints the longest frame and how many took
///                over 50 ms between the countdown and the results
///   --home       from the splash to the home screen at 60 Hz: prints how long the home screen took
///                (the splash holds it back for at least two seconds)
/// Options: --race SECONDS (time from the start to the win, default 20), --frame-log PATH (per frame).
/// </summary>
public static class Program
{
    private static readonly CultureInfo IC = CultureInfo.InvariantCulture;

    private sealed class ScriptedKeys : IEngineSystem
    {
        // Right for the local racer, D for the debug racers; a jump every half second, for both.
        public void EarlyUpdate()
        {
            bool jump = Time.FrameCount % 30 < 2;
            var keys = new HashSet<Key> { Key.Right, Key.D };
            if (jump) { keys.Add(Key.Up); keys.Add(Key.W); }
            Input.BeginFrame(new InputFrame { HeldKeys = keys });
        }
    }

    private sealed class RaceWatch
    {
        public bool CountingDown, Results;
        public void HandleMove(RequestMoveGiftToSpawnPoint e) => CountingDown = true;
        public void HandleResult(RequestShowResult e) => Results = true;
    }

    public static int Main(string[] args)
    {
        if (args.Contains("--home")) return Home();
        bool realtime = args.Contains("--realtime");
        float race = float.Parse(Arg(args, "--race", "20")!, IC);
        string? logPath = Arg(args, "--frame-log", null);
        Engine.Debug.ConsoleLevel = LogLevel.Error;
        Application.SetPersistentDataPath(Directory.CreateTempSubdirectory("racerender").FullName);
        GameSetup.Install();
        GameSettings.I.IsLocalPlay = true;
        DebugRaceDriver.Create(race);
        var watch = new RaceWatch();
        DomainEvents.Register<RequestMoveGiftToSpawnPoint>(watch.HandleMove);
        DomainEvents.Register<RequestShowResult>(watch.HandleResult);

        var frames = new List<double>();
        var log = logPath is null ? null : new StreamWriter(logPath) { AutoFlush = false };
        log?.WriteLine("frame,frame_ms,phase");
        var clock = Stopwatch.StartNew();
        double last = 0, windowStart = 0, windowEnd = 0;
        TimeSpan cpuStart = default, cpuEnd = default;
        int debugRacers = 0;
        using var host = new DesktopHost(new HostOptions
        {
            Width = 1280,
            Height = 720,
            Offscreen = !realtime,
            FixedDelta = realtime ? null : 1f / 60f,
            OnStarted = h =>
            {
                EngineLoop.RemoveSystem(h.InputSystem);
                EngineLoop.AddSystem(new ScriptedKeys());
                SceneManager.LoadScene(SceneType.Play.ToString());
            },
            OnFrame = h =>
            {
                double now = clock.Elapsed.TotalSeconds, ms = (now - last) * 1000;
                last = now;
                if (debugRacers < 3 && GameObject.FindObjectOfType<PlayController>() is { MapController: not null } play && h.FramesStepped > 2)
                {
                    play.CreateDebugPlayer();
                    debugRacers++;
                }
                string phase = watch.Results ? "results" : watch.CountingDown ? "race" : "opening";
                log?.WriteLine(FormattableString.Invariant($"{h.FramesStepped},{ms:0.000},{phase}"));
                if (watch.CountingDown && !watch.Results)
                {
                    if (frames.Count == 0) { windowStart = now; cpuStart = Process.GetCurrentProcess().TotalProcessorTime; }
                    frames.Add(ms);
                    windowEnd = now;
                }
                if (watch.Results && cpuEnd == default) cpuEnd = Process.GetCurrentProcess().TotalProcessorTime;
                if (watch.Results || h.FramesStepped > 60 * (race + 60)) h.Exit();
            },
        });
        host.Run();
        log?.Dispose();
        if (frames.Count < 2 || !watch.Results)
        {
            Console.WriteLine($"the race did not reach the results ({frames.Count} frames counted)");
            return 1;
        }
        // The first counted interval began before the countdown: leave it out.
        var counted = frames.Skip(1).ToList();
        double seconds = windowEnd - windowStart;
        if (realtime)
        {
            Console.WriteLine(FormattableString.Invariant(
                $"realtime: {counted.Count} frames countdown..results, longest {counted.Max():0.0} ms, over 50 ms: {counted.Count(f => f > 50)}, over 33 ms: {counted.Count(f => f > 33.4)}, median {Median(counted):0.00} ms"));
        }
        else
        {
            Console.WriteLine(FormattableString.Invariant(
                $"uncapped: {counted.Count / seconds:0.0} fps over {counted.Count} frames countdown..results ({seconds:0.00} s), median frame {Median(counted):0.00} ms, longest {counted.Max():0.0} ms, CPU {(cpuEnd - cpuStart).TotalMilliseconds / counted.Count:0.00} ms a frame (all threads)"));
        }
        return 0;
    }

    /// <summary>Splash to home, paced like a window; the room service is left offline (no server to wait for).</summary>
    private static int Home()
    {
        Engine.Debug.ConsoleLevel = LogLevel.Error;
        Application.SetPersistentDataPath(Directory.CreateTempSubdirectory("racerender").FullName);
        GameSetup.Install();
        var clock = Stopwatch.StartNew();
        double splashAt = -1, homeAt = -1, longest = 0, last = 0;
        using var host = new DesktopHost(new HostOptions
        {
            Width = 1280,
            Height = 720,
            OnStarted = _ => SceneManager.LoadScene(SceneType.Splash.ToString()),
            OnFrame = h =>
            {
                double now = clock.Elapsed.TotalSeconds;
                if (splashAt >= 0) longest = Math.Max(longest, now - last);
                last = now;
                string scene = SceneManager.ActiveScene.Name;
                if (splashAt < 0 && scene == SceneType.Splash.ToString()) splashAt = now;
                if (homeAt < 0 && scene == SceneType.Home.ToString()) homeAt = now;
                // A second of the home screen, to see it settle.
                if (homeAt >= 0 && now - homeAt > 1 || now > 30) h.Exit();
            },
        });
        host.Run();
        if (splashAt < 0 || homeAt < 0)
        {
            Console.WriteLine("the home screen did not show");
            return 1;
        }
        Console.WriteLine(FormattableString.Invariant(
            $"home: shown {homeAt - splashAt:0.000} s after the splash's first frame ({homeAt - splashAt - 2:0.000} s past its 2 s minimum), longest frame {longest * 1000:0.0} ms"));
        return 0;
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    private static string? Arg(string[] args, string name, string? fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
