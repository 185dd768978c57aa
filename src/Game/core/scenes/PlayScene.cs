using System.Numerics;
using Engine;

/// <summary>
/// The race scene: the camera rig (character and performance cameras), the scene's container,
/// the input panel, the play controller with the opening and the result panel. The map and the
/// racers are spawned by the play controller when the scene starts.
/// </summary>
public static class PlayScene
{
    public const int CHARACTER_CAMERA_PRIORITY = 20;
    public const int PERFORM_CAMERA_PRIORITY = 10;
    /// <summary>The map of local play when the settings name none that exists.</summary>
    public const string FALLBACK_DEBUG_MAP = MapBuilder.TEMPLATE_PREFIX + "Meadow";

    /// <summary>The name under which the on-screen controls' template is registered.</summary>
    public const string RACE_CLOCK = "RaceClock";

    public const string INPUT_PANEL_TEMPLATE = ResourceManager.UI_TEMPLATE_PATH + "UI_InputPanel";

    public static void Build(Scene scene, MatchContext match)
    {
        var cameraGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        camera.OrthographicSize = GameSettings.I.MinOrthographicSize;
        cameraGo.AddComponent<CameraBrain>();
        var listener = cameraGo.AddComponent<AudioListener>();

        var characterCamera = new GameObject("Character Camera").AddComponent<VirtualCamera>();
        characterCamera.Priority = CHARACTER_CAMERA_PRIORITY;
        characterCamera.OrthographicSize = GameSettings.I.MinOrthographicSize;
        characterCamera.DeadZone = new Vector2(0.1f, 0.15f);
        characterCamera.GameObject.SetActive(false);
        var performCamera = new GameObject("Perform Camera").AddComponent<VirtualCamera>();
        performCamera.Priority = PERFORM_CAMERA_PRIORITY;
        performCamera.OrthographicSize = GameSettings.I.MinOrthographicSize;

        var container = new GameObject("Container").AddComponent<ContainerManager>();
        container.MainCamera = camera;
        container.CharacterCamera = characterCamera;
        container.PerformCamera = performCamera;

        UIBuilder.CreateEventSystem();
        var canvas = UIBuilder.CreateCanvas("Play Canvas");
        var panel = container.InputUIController = BuildInputPanel(canvas.Transform);
        var progress = MapProgressDisplay.Build(canvas.Transform);
        var pointer = GiftPointerController.Build(canvas);

        var countdown = UIBuilder.CreateRect(canvas.Transform, "Countdown", new Vector2(0.5f, 0.6f), new Vector2(800, 300), Vector2.Zero);
        var label = UIBuilder.CreateText(countdown.Transform, "Text", "", 220f, Color.White);
        label.OutlineColor = UiStyle.Brown;
        label.OutlineWidth = 12f;
        // Notices sit above the controls and the countdown, below the results.
        var notices = UIBuilder.CreateStretched(canvas.Transform, "Notices");
        var results = ResultsDisplay.Build(canvas.Transform);
        CoinUIController.Build(canvas.Transform, visible: false);
        var pause = PauseController.Build(canvas.Transform, match);
        ResourceManager.I?.Configure(null, Templates.Get(DashEnergyController.TEMPLATE_NAME), Templates.Get(NoticeDisplay.TEMPLATE_NAME));

        var controllerGo = new GameObject("Play Controller");
        var play = controllerGo.AddComponent<PlayController>();
        controllerGo.AddComponent<PlayNetworkLink>();
        play.Match = match;
        play.Configure(DebugMapTemplate(), listener);
        controllerGo.AddComponent<MultipleTargetCameraController>();
        controllerGo.AddComponent<OpeningPerformance>().Configure(label);
        var clock = BuildClockLabel(canvas.Transform);
        controllerGo.AddComponent<RaceClock>().Configure(clock);
        // The egg's pointer never hides the controls or the corner's pause button, clock and progress bar.
        var corners = new[] { pause.PauseButton?.GetComponent<RectTransform>(), clock.Transform.Parent?.GetComponent<RectTransform>() };
        var bar = progress.GetComponent<RectTransform>();
        pointer.KeepClearOf(() => (panel?.ScreenRects() ?? Enumerable.Empty<RectF>())
            .Concat(corners.Where(r => r is { GameObject.ActiveInHierarchy: true }).Select(r => r!.ScreenRect))
            .Concat(bar is { GameObject.ActiveInHierarchy: true } ? new[] { MapProgressDisplay.WithBadges(bar.ScreenRect) } : Array.Empty<RectF>()));
        controllerGo.AddComponent<ResultsController>().Configure(results);
        controllerGo.AddComponent<NoticeController>().Configure(notices.Transform);
        TrollKickerController.Build(match);
        NetworkLinks.Check(controllerGo, "the play scene");
    }

    /// <summary>The race's time in the top right corner, in the game's outlined lettering.</summary>
    private static Text BuildClockLabel(Transform canvas)
    {
        var rect = UIBuilder.CreateRect(canvas, RACE_CLOCK, new Vector2(1f, 1f), new Vector2(300, 90), new Vector2(-40, -34), new Vector2(1f, 1f));
        var text = UIBuilder.CreateText(rect.Transform, "Text", "", 56f, Color.White, TextAnchor.MiddleRight);
        text.OutlineColor = UiStyle.Brown;
        text.OutlineWidth = 6f;
        text.Wrap = false;
        return text;
    }

    /// <summary>Local play races on the map the settings name as the debug map.</summary>
    private static Template? DebugMapTemplate() =>
        MapRandomSettings.I.GetMapByIndex(GameSettings.I.DebugMapIndex)?.GetTemplate() ?? Templates.Get(FALLBACK_DEBUG_MAP);

    private static InputUIController? BuildInputPanel(Transform canvas)
    {
        var template = Templates.Get(INPUT_PANEL_TEMPLATE);
        if (template is null)
        {
            Debug.LogWarning($"No input panel template '{INPUT_PANEL_TEMPLATE}'; the race runs on the keyboard alone.");
            return null;
        }
        return GameObject.Instantiate(template, canvas).GetComponentInChildren<InputUIController>(includeInactive: true);
    }
}
