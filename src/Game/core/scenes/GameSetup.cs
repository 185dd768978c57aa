using Engine;
using Orvane;

/// <summary>
/// The game's composition root: builds the match context and puts the game into the engine (sorting
/// layers, scenes, art, sounds, timelines, templates, maps). Run once at start-up (and again after an
/// engine reset in tests).
/// </summary>
public static class GameSetup
{
    /// <param name="room">The room service; offline when none is given.</param>
    /// <returns>The match context, installed as <c>GameManager.I.Match</c>.</returns>
    public static MatchContext Install(IRoomService? room = null)
    {
        // First, so that the workers are done before the first screen or race asks for the settings.
        SettingsWarmUp.Start();
        var match = new MatchContext(room ?? new OfflineRoomService(), new MatchScene()) { Keyboard = new EngineKeyboardState(), Gamepad = new EngineGamepad() };
        GameManager.I.Match = match;
        // The player's volumes, language and window before the first screen is built.
        PlayerOptions.I.ApplyAll();
        StorageNotices.Install();
        Templates.AddBuildCheck(NetworkLinks.CheckTemplate);

        SortingLayer.Define(GameSortingLayers.ALL);
        SceneManager.Register(SceneType.Splash.ToString(), SplashScene.Build);
        SceneManager.Register(SceneType.Home.ToString(), HomeScene.Build);
        SceneManager.Register(SceneType.Play.ToString(), scene => PlayScene.Build(scene, match));

        var art = Path.Combine(Application.ContentRoot, "Art");
        if (Directory.Exists(art)) SpriteAtlas.RegisterFolder(art);
        SynthResources.RegisterAll();
        EndingTimelines.Register();
        Templates.Register(OKDialog.CreateTemplate());
        Templates.Register(PurchaseConfirmDialog.CreateTemplate());
        Templates.Register(RewardDialog.CreateTemplate());
        Templates.Register(RoomCodeDialog.CreateTemplate());
        Templates.Register(SystemInfoController.CreateTemplate());
        Templates.Register(PingDisplay.CreateBadConnectionTemplate());
        Templates.Register(NoticeDisplay.CreateTemplate());
        Templates.Register(PetEndingPerformDisplay.CreateTemplate());
        Templates.Register(CharacterTransitionTemplate.Create());
        RacerTemplates.Install(match);
        // The desktop has no advert network: our own house adverts stand in for rewarded videos.
        AdManager.UseProvider(new HouseAdProvider());
        BotInputController.Install(match);
        match.TutorialLog = AnalyticsTutorialLog.Instance;
        RegisterMaps();
        DebugOptions.OnStartup();
        MapContent.I.LoadInstalled();
        SaveWarmUp.Start();
        NetworkDetector.CreateOKDialog = (message, confirmed) => ResourceManager.I?.CreateOKDialog(message, confirmed);
        NetworkDetector.ClearMatchState = () => GameManager.I.ClearAll();
        PingDisplay.IsLocalPlayOrTutorial = () => GameManager.I.Match.IsLocalPlayOrTutorial;
        return match;
    }

    /// <summary>Every map under content/Maps becomes a template named after its file; broken maps are logged and skipped.</summary>
    public static void RegisterMaps()
    {
        var folder = Path.Combine(Application.ContentRoot, "Maps");
        if (!Directory.Exists(folder)) { Debug.LogError($"No maps folder at {folder}."); return; }
        foreach (var file in Directory.GetFiles(folder, "*.tmj").OrderBy(f => f, StringComparer.Ordinal))
        {
            try { Templates.Register(MapBuilder.CreateTemplate(MapDocument.Load(file))); }
            catch (Exception e) when (e is MapFormatException or IOException) { Debug.LogError($"Map {file} skipped: {e.Message}"); }
        }
    }
}
