/// <summary>
/// Creates the bot brain of a racer (a <see cref="PlayerInputController"/> subclass added to it, given
/// the behaviour model index). The bots register it; without one a bot racer has no input.
/// </summary>
public static class BotInputFactory
{
    private static Func<DemoScene, int, PlayerInputController?>? s_create;

    static BotInputFactory() => Engine.EngineLoop.Resetting += () => s_create = null;

    public static void Register(Func<DemoScene, int, PlayerInputController?> create) => s_create = create;

    public static PlayerInputController? Create(DemoScene racer, int behaviourModelIndex) =>
        s_create?.Invoke(racer, behaviourModelIndex);
}
