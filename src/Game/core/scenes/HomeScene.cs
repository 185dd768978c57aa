using System.Numerics;
using Engine;

/// <summary>
/// The title screen: the game's name, the player's coins, and the buttons that start a local race
/// or the tutorial.
/// </summary>
public static class HomeScene
{
    public const string PLAY_BUTTON = "PlayButton";
    public const string TUTORIAL_BUTTON = "TutorialButton";

    /// <summary>Debug: press Quick Play as soon as the title screen opens (headless runs and screenshots).</summary>
    public static bool PressQuickPlayOnOpen { get; set; }

    public static void Build(Scene scene)
    {
        _ = App.I;
        GameManager.I.Initialize();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.BackgroundColor = UiStyle.SkyTop;
        camera.OrthographicSize = 5f;
        camera.GameObject.AddComponent<AudioListener>();
        BuildScenery();

        UIBuilder.CreateEventSystem();
        var canvas = UIBuilder.CreateCanvas("Home Canvas");
        UiStyle.Title(canvas.Transform, new Vector2(0.5f, 0.7f), Vector2.Zero);

        CoinUIController.Build(canvas.Transform, visible: true);

        var play = UiStyle.Button(canvas.Transform, PLAY_BUTTON, LocaleStringSettings.I.Get(LocaleStringKey.QuickPlay), "Yellow", UiStyle.Yellow,
            new Vector2(0.5f, 0.36f), new Vector2(620, 150), Vector2.Zero, 64f);
        play.OnClick.AddListener(StartLocalRace);
        new GameObject("Remote Config").AddComponent<RemoteConfigManager>().Configure(play);
        var tutorial = UiStyle.Button(canvas.Transform, TUTORIAL_BUTTON, LocaleStringSettings.I.Get(LocaleStringKey.Tutorial), "Green", UiStyle.Teal,
            new Vector2(0.5f, 0.2f), new Vector2(520, 120), Vector2.Zero, 52f);
        tutorial.OnClick.AddListener(StartTutorial);

        if (GameSettings.I.UseDebugPanel) DebugPanel.Initialize();
        if (!GameSettings.I.IsLocalPlay) GameManager.I.Login();
        GameManager.I.PlayMusic(BGM.Lobby);
        if (PressQuickPlayOnOpen)
            Orvane.SequenceManager.I!.Run(Orvane.SequenceHelper.Delay(0.5f, StartLocalRace));
    }

    /// <summary>A local race: no room service, the fixed race map, local decisions. A course that must be downloaded first is fetched on the way.</summary>
    public static void StartLocalRace()
    {
        if (MapContent.I.IsDownloading) return;
        GameManager.I.PlaySound(Sound.UIButton);
        GameSettings.I.IsLocalPlay = true;
        GameManager.I.Match.JoinGameType = JoinGameType.NotJoined;
        MapDownloadView.EnsureThen(GameSettings.I.DebugMapIndex,
            () => RxEvents.Raise(new RequestChangeScene { SceneName = SceneType.Play.ToString() }));
    }

    public static void StartTutorial()
    {
        GameManager.I.PlaySound(Sound.UIButton);
        // A local race before leaves local play on; the tutorial runs on its own map either way.
        GameSettings.I.IsLocalPlay = false;
        GameManager.I.Match.JoinGameType = JoinGameType.Tutorial;
        GameManager.I.SelectedMap = MapRandomSettings.I.GetTutorialMap();
        RxEvents.Raise(new RequestChangeScene { SceneName = SceneType.Play.ToString() });
    }

    /// <summary>The meadow of the race, still: sky, far and near hills, and a strip of ground under the buttons.</summary>
    private static void BuildScenery()
    {
        var palette = MapPalette.For(MapTheme.Meadow);
        Layer("Sky", "Backgrounds/Meadow_Sky", new Vector3(0f, 1.5f, 0f), 2.2f, -30, copies: 1);
        Layer("Far", "Backgrounds/Meadow_Far", new Vector3(0f, -1.4f, 0f), 1f, -20, copies: 3);
        Layer("Near", "Backgrounds/Meadow_Near", new Vector3(0f, -2.75f, 0f), 1f, -10, copies: 3);
        var ground = new[] { new Vector2(-12, -5.5f), new Vector2(12, -5.5f), new Vector2(12, -2.6f), new Vector2(-12, -2.6f) };
        var go = new GameObject("Ground");
        go.Transform.Position = new Vector3(0f, -4.05f, 0f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = GroundPainter.Paint("HomeGround", ground, palette, isPlatform: false);
        renderer.SortingLayerName = GameSortingLayers.GROUND;
    }

    /// <summary>A background picture repeated side by side around the centre; skipped when the art is missing.</summary>
    private static void Layer(string name, string sprite, Vector3 centre, float scale, int order, int copies)
    {
        var picture = Resources.Load<Sprite>(sprite);
        if (picture is null) return;
        float width = picture.WorldSize.X * scale;
        for (int i = 0; i < copies; i++)
        {
            var go = new GameObject($"{name}_{i}");
            go.Transform.Position = centre + new Vector3((i - (copies - 1) / 2f) * width, 0f, 0f);
            go.Transform.LocalScale = new Vector3(scale, scale, 1f);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = picture;
            r.SortingLayerName = GameSortingLayers.BACKGROUND;
            r.SortingOrder = order;
        }
    }
}
