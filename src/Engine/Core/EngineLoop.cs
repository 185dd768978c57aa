namespace Engine;

/// <summary>
/// The frame loop. One <see cref="Step"/> runs, in order: time, systems' early update, pending starts,
/// fixed steps (components then systems), update, sequences, tweens, per-frame streams, late update,
/// systems' late step, render, end-of-frame sequences, destruction, scene loads and systems' end of frame.
/// </summary>
public static class EngineLoop
{
    /// <summary>Upper bound of fixed steps in one frame, so a slow frame cannot spiral.</summary>
    public const int MAX_FIXED_STEPS_PER_FRAME = 8;

    private static readonly List<IEngineSystem> s_systems = new();
    // The systems as a pass sees them: a system added or removed during a pass takes part from the next one.
    private static IEngineSystem[]? s_systemPass;
    private static float s_fixedAccumulator;
    private static bool s_installed;

    public static IReadOnlyList<IEngineSystem> Systems => s_systems;

    /// <summary>False for hosts without a window: Render hooks are not called.</summary>
    public static bool RenderEnabled { get; set; } = true;

    public static event Action? Resetting;

    public static void AddSystem(IEngineSystem system)
    {
        if (s_systems.Contains(system)) return;
        s_systems.Add(system);
        s_systemPass = null;
    }

    public static void RemoveSystem(IEngineSystem system)
    {
        if (s_systems.Remove(system)) s_systemPass = null;
    }

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in s_systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Installs the game-time providers as the reactive library's defaults. Idempotent.</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Reactive.GameClock.Install();
    }

    public static void Step(float deltaTime)
    {
        Install();
        float unscaled = Math.Clamp(deltaTime, 0f, Time.MAXIMUM_DELTA_TIME);
        float dt = unscaled * Time.TimeScale;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = dt;
        Time.UnscaledTime += unscaled;
        Time.CurrentTimeAsDouble += dt;
        Time.CurrentTime = (float)Time.CurrentTimeAsDouble;

        RunSystems(SystemPhase.EarlyUpdate, 0f);

        Lifecycle.RunPendingStarts();
        RunFixedSteps(dt);

        Lifecycle.RunPendingStarts();
        Lifecycle.ForEachRunning(FrameHook.Update);
        Sequences.Advance(SequencePhase.AfterUpdate);
        Tweens.Advance(dt);
        Reactive.GameClock.AdvanceFrame();
        Lifecycle.ForEachRunning(FrameHook.LateUpdate);
        RunSystems(SystemPhase.LateStep, 0f);

        if (RenderEnabled) RunSystems(SystemPhase.Render, 0f);

        Sequences.Advance(SequencePhase.EndOfFrame);
        Lifecycle.ProcessDelayedDestroys();
        Lifecycle.FlushDestroyed();
        SceneManager.ProcessLoads();
        RunSystems(SystemPhase.EndOfFrame, 0f);
        PreferenceStore.FlushIfDirty();
    }

    private static void RunFixedSteps(float dt)
    {
        s_fixedAccumulator += dt;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (s_fixedAccumulator >= step - 1e-6f && steps < MAX_FIXED_STEPS_PER_FRAME)
        {
            s_fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Time.FixedTime += step;
            Lifecycle.ForEachRunning(FrameHook.FixedUpdate);
            RunSystems(SystemPhase.FixedStep, step);
            Time.InFixedStep = false;
        }
        if (steps == MAX_FIXED_STEPS_PER_FRAME) s_fixedAccumulator = 0f;
    }

    /// <summary>Delivers application pause to every running behaviour.</summary>
    public static void SendApplicationPause(bool paused) => Lifecycle.ForEachRunning(b => b.CallApplicationPause(paused));

    public static void SendApplicationFocus(bool focused) => Lifecycle.ForEachRunning(b => b.CallApplicationFocus(focused));

    public static void SendApplicationQuit()
    {
        Lifecycle.ForEachRunning(static b => b.CallApplicationQuit());
        PreferenceStore.Save();
    }

    /// <summary>Destroys every object and forgets every system and scene: a fresh process for tests.</summary>
    public static void Reset()
    {
        Resetting?.Invoke();
        SceneManager.Reset();
        Lifecycle.FlushDestroyed();
        Lifecycle.Reset();
        Sequences.Reset();
        Tweens.Reset();
        s_systems.Clear();
        s_systemPass = null;
        s_fixedAccumulator = 0f;
        Time.Reset();
        Reactive.GameClock.Reset();
        Templates.Reset();
        Resources.Reset();
        RenderEnabled = true;
    }

    private enum SystemPhase { EarlyUpdate, FixedStep, LateStep, Render, EndOfFrame }

    // One failing system is logged and the others still run; nothing is allocated per frame.
    private static void RunSystems(SystemPhase phase, float deltaTime)
    {
        var pass = s_systemPass ??= s_systems.ToArray();
        foreach (var s in pass)
        {
            try
            {
                switch (phase)
                {
                    case SystemPhase.EarlyUpdate: s.EarlyUpdate(); break;
                    case SystemPhase.FixedStep: s.FixedStep(deltaTime); break;
                    case SystemPhase.LateStep: s.LateStep(); break;
                    case SystemPhase.Render: s.Render(); break;
                    default: s.EndOfFrame(); break;
                }
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
