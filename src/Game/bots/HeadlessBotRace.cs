using Engine;
using Orvane;

/// <summary>
/// A race of four bots and nobody else, in local play without drawing: from loading the play scene
/// through the opening to the first racer in the goal, stepped at a fixed 60 Hz as fast as the machine
/// allows. What tuning, the map tests and the benchmark read of it: how long it took, who won, how
/// often the egg changed hands and the longest stretch any bot went without progress.
/// The engine and the game must be installed (<see cref="GameSetup.Install"/>) first.
/// </summary>
public sealed class HeadlessBotRace
{
    public const float FRAME = 1f / 60f;
    /// <summary>A change of progress smaller than this (a fraction of the course) counts as none.</summary>
    public const float PROGRESS_EPSILON = 0.005f;
    private const float SAMPLE_SECONDS = 0.25f;

    private readonly Dictionary<DemoScene, (float Progress, float Since)> m_stall = new();
    private OnPlayerWon? m_won;
    private bool m_started;
    private DemoScene? m_lastHolder;

    public int MapIndex { get; }
    /// <summary>The map template the race ran on (local play falls back to a built-in map for an index it does not have).</summary>
    public string MapName { get; private set; } = "";
    public int Seed { get; }
    /// <summary>Seconds of game time from the start signal to the win (or to the bound).</summary>
    public float RaceSeconds { get; private set; }
    /// <summary>Seconds of game time from loading the scene to the end, the opening included.</summary>
    public float SimulatedSeconds { get; private set; }
    public bool Started => m_started;
    public bool Won => m_won is not null;
    public DemoScene? Winner { get; private set; }
    public bool WinnerHeldEgg { get; private set; }
    /// <summary>How many times the egg went from one holder to another (the first pickup not counted).</summary>
    public int EggHandovers { get; private set; }
    public int EggPickups { get; private set; }
    /// <summary>The longest stretch, in seconds of the race, that some bot's progress stayed within <see cref="PROGRESS_EPSILON"/>.</summary>
    public float LongestStall { get; private set; }
    public string LongestStaller { get; private set; } = "";
    public IReadOnlyList<DemoScene> Racers { get; private set; } = Array.Empty<DemoScene>();

    private HeadlessBotRace(int mapIndex, int seed)
    {
        MapIndex = mapIndex;
        Seed = seed;
    }

    /// <summary>
    /// Runs one race on the map with this index, every random draw from <paramref name="seed"/>, for at
    /// most <paramref name="maxRaceSeconds"/> after the start. <paramref name="everyFrame"/> sees each frame.
    /// </summary>
    public static HeadlessBotRace Run(int mapIndex, int seed, float maxRaceSeconds, Action<HeadlessBotRace>? everyFrame = null)
    {
        var race = new HeadlessBotRace(mapIndex, seed);
        race.Execute(maxRaceSeconds, everyFrame);
        return race;
    }

    private void Execute(float maxRaceSeconds, Action<HeadlessBotRace>? everyFrame)
    {
        EngineLoop.RenderEnabled = false;
        RandomHelper.RandomSeed = Seed;
        var settings = GameSettings.I;
        settings.IsLocalPlay = true;
        settings.DebugMapIndex = MapIndex;
        settings.LocalPlayBotCount = NetworkSettings.I.DefaultMaxPlayers;
        GameManager.I.ClearAll();
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
        try
        {
            float loaded = Time.CurrentTime;
            SceneManager.LoadScene(SceneType.Play.ToString());
            // The opening takes a few seconds; a race that never starts is over at the same bound.
            float startBy = loaded + 30f;
            float raceStart = float.NaN;
            float nextSample = 0f;
            while (m_won is null)
            {
                EngineLoop.Step(FRAME);
                float now = Time.CurrentTime;
                if (!m_started)
                {
                    if (now > startBy) break;
                    continue;
                }
                if (float.IsNaN(raceStart))
                {
                    raceStart = now;
                    Racers = GameManager.I.Match.Players.ToList();
                    MapName = GameObject.FindObjectOfType<MapController>()?.GameObject.Name ?? "";
                }
                RaceSeconds = now - raceStart;
                WatchEgg();
                if (RaceSeconds >= nextSample)
                {
                    nextSample += SAMPLE_SECONDS;
                    WatchProgress();
                }
                everyFrame?.Invoke(this);
                if (RaceSeconds >= maxRaceSeconds) break;
            }
            SimulatedSeconds = Time.CurrentTime - loaded;
            if (m_won is { } won)
            {
                Winner = Racers.FirstOrDefault(r => r.ViewId == won.WinnerId);
                WinnerHeldEgg = Winner is not null && Winner == m_lastHolder && Winner.OwnedGift.Value is not null;
            }
        }
        finally
        {
            DomainEvents.Unregister<OnGameStarted>(HandleGameStarted);
            DomainEvents.Unregister<OnPlayerWon>(HandlePlayerWon);
        }
    }

    private void HandleGameStarted(OnGameStarted e) => m_started = true;

    private void HandlePlayerWon(OnPlayerWon e) => m_won ??= e;

    private void WatchEgg()
    {
        var holder = GameManager.I.Match.Gift?.CurrentOwner;
        if (holder is null || holder == m_lastHolder) return;
        if (m_lastHolder is not null) EggHandovers++;
        EggPickups++;
        m_lastHolder = holder;
    }

    private void WatchProgress()
    {
        if (GameManager.I.Match.Progress is not MapProgressController progress) return;
        foreach (var racer in Racers)
        {
            if (racer.IsDestroyed || !progress.PlayerProgresses.TryGetValue(racer, out float p)) continue;
            if (!m_stall.TryGetValue(racer, out var last) || MathF.Abs(p - last.Progress) >= PROGRESS_EPSILON)
            {
                m_stall[racer] = (p, RaceSeconds);
                continue;
            }
            float stalled = RaceSeconds - last.Since;
            if (stalled > LongestStall)
            {
                LongestStall = stalled;
                LongestStaller = $"{racer.PlayerNickName} ({racer.CharacterType}) at {racer.Transform.Position.X:0.0},{racer.Transform.Position.Y:0.0} segment {racer.CurrentSegment}";
            }
        }
    }

    public override string ToString() =>
        $"map {MapIndex} ({MapName}) seed {Seed}: {(Won ? $"won by {Winner?.PlayerNickName} ({(WinnerHeldEgg ? "with" : "without")} the egg)" : "no winner")} "
        + $"after {RaceSeconds:0.0} s (simulated {SimulatedSeconds:0.0} s); egg picked up {EggPickups}x, changed hands {EggHandovers}x; "
        + $"longest stall {LongestStall:0.0} s {LongestStaller}";
}
