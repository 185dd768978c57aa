namespace Engine;

/// <summary>Game time, advanced only by <see cref="EngineLoop.Step"/>.</summary>
public static class Time
{
    /// <summary>Frames longer than this are clamped, so a stall never explodes the simulation.</summary>
    public const float MAXIMUM_DELTA_TIME = 1f / 3f;

    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Game seconds since start (scaled).</summary>
    public static float CurrentTime { get; internal set; }
    /// <summary>Game seconds as a double, for timers that must not lose precision in long sessions.</summary>
    public static double CurrentTimeAsDouble { get; internal set; }
    public static float UnscaledTime { get; internal set; }
    public static float FixedTime { get; internal set; }
    public static int FrameCount { get; internal set; }
    public static float TimeScale { get; set; } = 1f;
    public static bool InFixedStep { get; internal set; }
    public static float RealtimeSinceStartup => (float)s_clock.Elapsed.TotalSeconds;

    private static readonly System.Diagnostics.Stopwatch s_clock = System.Diagnostics.Stopwatch.StartNew();

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0f;
        CurrentTime = UnscaledTime = FixedTime = 0f;
        CurrentTimeAsDouble = 0;
        FrameCount = 0;
        TimeScale = 1f;
        FixedDeltaTime = 0.02f;
        InFixedStep = false;
    }
}
