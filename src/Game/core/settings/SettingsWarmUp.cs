/// <summary>
/// The settings assets are loaded on first use, and the first load of each type spends a few milliseconds building
/// its reflection-based JSON metadata and compiling it: together most of a hundred milliseconds, on the main thread,
/// in the first frames of the first race (or of the home screen). At start-up each type is deserialised once on a
/// worker and the result thrown away, so the real loads find that work done. No asset is cached and no game state is
/// touched: a load still reads its file when it is first asked for. The metadata lives as long as the process, so
/// the work is started once however often the game is installed again (tests, the benchmarks' fresh engines).
/// </summary>
public static class SettingsWarmUp
{
    private static Task? s_started;

    public static Task Start() => s_started ??= Task.WhenAll(
        GameSettings.WarmUp(),
        NetworkSettings.WarmUp(),
        LocaleStringSettings.WarmUp(),
        MapRandomSettings.WarmUp(),
        MapSettings.WarmUp(),
        ItemSettings.WarmUp(),
        NoticeSettings.WarmUp(),
        BotRandomSettings.WarmUp(),
        PlayerMovementGroupSettings.WarmUp(),
        CharacterModelSettings.WarmUp(),
        PetModelSettings.WarmUp(),
        CharacterConditionSettings.WarmUp());
}
