/// <summary>
/// The race progress the racers read. Until the match's progress controller registers itself, every
/// racer is at 0 (so the catch-up rule never fires).
/// </summary>
public static class RaceProgress
{
    private sealed class None : IRaceProgress
    {
        public float GetProgress(DemoScene racer) => 0f;
    }

    private static IRaceProgress s_current = new None();

    static RaceProgress() => Engine.EngineLoop.Resetting += () => s_current = new None();

    public static IRaceProgress Current
    {
        get => s_current;
        set => s_current = value ?? new None();
    }
}
