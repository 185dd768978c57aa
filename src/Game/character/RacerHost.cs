/// <summary>The host the racers of this process use; reset to an offline host with the engine.</summary>
public static class RacerHost
{
    private static IRacerHost s_current = new OfflineRacerHost();

    static RacerHost() => Engine.EngineLoop.Resetting += () => s_current = new OfflineRacerHost();

    public static IRacerHost Current
    {
        get => s_current;
        set => s_current = value ?? new OfflineRacerHost();
    }

    public static bool IsLocalPlayOrTutorial => GameSettings.I.IsLocalPlay || s_current.IsTutorial;
}
