using Engine;

/// <summary>
/// The tutorial progress log the boards write to. Until the analytics records register themselves,
/// each step only goes to the debug log.
/// </summary>
public static class TutorialProgressLog
{
    private sealed class DebugOnly : ITutorialProgressLog
    {
        public void Log(TutorialProgress progress) => Debug.Log($"Tutorial progress: {progress}");
    }

    private static ITutorialProgressLog s_current = new DebugOnly();

    static TutorialProgressLog() => EngineLoop.Resetting += () => s_current = new DebugOnly();

    public static ITutorialProgressLog Current
    {
        get => s_current;
        set => s_current = value ?? new DebugOnly();
    }
}
