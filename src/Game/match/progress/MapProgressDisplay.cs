using System.Numerics;
using Engine;
using R3;

/// <summary>
/// The progress bar at the top of the race: one badge per racer, the local racer's first and drawn on
/// top, refreshed on a timer while the race runs.
/// </summary>
public sealed class MapProgressDisplay : Behaviour
{
    public const int SLIDER_COUNT = 4;
    public const string FRAME_SPRITE = "UI/ProgressBar_Frame";
    public const string FILL_SPRITE = "UI/ProgressBar_Fill";
    public const string GOAL_SPRITE = "UI/ProgressBar_Goal";
    public const string EGG_SPRITE = "UI/Icon_Egg";
    public const string GOAL = "Goal";
    private static readonly Vector2 BAR_SIZE = new(880f, 26f);

    private float m_refreshRate = 0.25f;
    private List<MapProgressSliderDisplay> m_sliders = new();
    private readonly Dictionary<DemoScene, MapProgressSliderDisplay> m_playerProgresses = new();
    private readonly Dictionary<DemoScene, IDisposable> m_giftWatches = new();
    private IDisposable? m_updateProgressLoop;

    public float RefreshRate { get => m_refreshRate; set => m_refreshRate = value; }
    public IReadOnlyList<MapProgressSliderDisplay> Sliders => m_sliders;
    public IReadOnlyDictionary<DemoScene, MapProgressSliderDisplay> PlayerProgresses => m_playerProgresses;

    public void Configure(List<MapProgressSliderDisplay> sliders) => m_sliders = sliders;

    protected override void Awake()
    {
        DomainEvents.Register<OnGameStarted>(HandleOnGameStarted);
        DomainEvents.Register<OnPlayerDestroyed>(HandleOnPlayerDestroyed);
        DomainEvents.Register<OnPlayerWon>(HandleOnPlayerWon);
    }

    protected override void OnDestroy()
    {
        DomainEvents.Unregister<OnGameStarted>(HandleOnGameStarted);
        DomainEvents.Unregister<OnPlayerDestroyed>(HandleOnPlayerDestroyed);
        DomainEvents.Unregister<OnPlayerWon>(HandleOnPlayerWon);
        StopLoop();
        foreach (var watch in m_giftWatches.Values) watch.Dispose();
        m_giftWatches.Clear();
    }

    public void HandleOnGameStarted(OnGameStarted e) => InitializeController();

    public void InitializeController()
    {
        var controller = MapProgressController.I;
        if (controller is null) return;
        controller.CreateProgressReference();
        var players = GameManager.I.Match.Players.Where(p => !p.IsDestroyed).ToList();
        var own = players.FirstOrDefault(p => !p.IsBot && p.NetworkViewIsMine);
        int next = 0;
        if (own is not null) AssignPlayerToSlider(next++, own);
        foreach (var racer in players)
        {
            if (racer == own) continue;
            if (next >= m_sliders.Count) break;
            AssignPlayerToSlider(next++, racer);
        }
        for (int i = next; i < m_sliders.Count; i++) m_sliders[i].GameObject.SetActive(false);

        StopLoop();
        m_updateProgressLoop = Observable.Interval(TimeSpan.FromSeconds(m_refreshRate)).Subscribe(_ => RefreshProgresses()).AddTo(this);
    }

    public void RefreshProgresses()
    {
        var controller = MapProgressController.I;
        if (controller is null) return;
        controller.UpdatePlayerProgresses();
        foreach (var (racer, slider) in m_playerProgresses)
        {
            if (slider.Slider is { } s && controller.PlayerProgresses.TryGetValue(racer, out var progress)) s.Value = progress;
        }
    }

    public void AssignPlayerToSlider(int i, DemoScene player)
    {
        var slider = m_sliders[i];
        slider.GameObject.SetActive(true);
        slider.Reset();
        m_playerProgresses[player] = slider;
        slider.SetCharacterType(player.CharacterType);
        if (m_giftWatches.Remove(player, out var old)) old.Dispose();
        m_giftWatches[player] = player.OwnedGift.Subscribe(gift =>
        {
            slider.EggIcon?.GameObject.SetActive(gift is not null);
            // Lift an egg holder's badge over the others but under the local racer's.
            if (i != 0) slider.Transform.SetSiblingIndex(Math.Max(0, m_playerProgresses.Count - 2));
        }).AddTo(player);
    }

    public void HandleOnPlayerDestroyed(OnPlayerDestroyed e)
    {
        if (!m_playerProgresses.Remove(e.Player, out var slider)) return;
        slider.GameObject.SetActive(false);
        if (m_giftWatches.Remove(e.Player, out var watch)) watch.Dispose();
    }

    public void HandleOnPlayerWon(OnPlayerWon e)
    {
        foreach (var slider in m_playerProgresses.Values) slider.GameObject.SetActive(false);
        StopLoop();
        MapProgressController.I?.ClearPlayerProgresses();
        // The ending shows the stage; an empty bar over it would only look unfinished.
        GameObject.SetActive(false);
    }

    private void StopLoop()
    {
        m_updateProgressLoop?.Dispose();
        m_updateProgressLoop = null;
    }

    /// <summary>The bar's screen rectangle grown by the racers' badges and the goal flag that stand out of it.</summary>
    public static RectF WithBadges(RectF bar)
    {
        float grow = bar.Height * 1.2f;
        return new RectF(bar.X - grow, bar.Y - grow, bar.Width + 2f * grow, bar.Height + 2f * grow);
    }

    /// <summary>The bar under the top edge of the canvas, with its sliders; the local racer's slider is drawn last.</summary>
    public static MapProgressDisplay Build(Transform canvas)
    {
        var frameSprite = Resources.Load<Sprite>(FRAME_SPRITE);
        var bar = UIBuilder.CreateImage(canvas, "Progress Bar", new Vector2(0.5f, 1f), BAR_SIZE, new Vector2(0f, -70f),
            Color.White, frameSprite, frameSprite?.HasBorder == true ? Engine.ImageType.Sliced : Engine.ImageType.Simple);
        bar.RaycastTarget = false;
        var goalSprite = Resources.Load<Sprite>(GOAL_SPRITE);
        // The flag's pole stands at the bar's end, where a racer's badge is when it touches the goal.
        var goal = UIBuilder.CreateImage(bar.Transform, GOAL, new Vector2(1f, 0.5f), new Vector2(56f, 56f), Vector2.Zero, Color.White, goalSprite);
        goal.RectTransform.Pivot = new Vector2(goalSprite?.Pivot.X ?? 0.5f, 0.5f);
        goal.RaycastTarget = false;

        var sliderRoot = UIBuilder.CreateStretched(bar.Transform, "Sliders");
        var fillSprite = Resources.Load<Sprite>(FILL_SPRITE);
        var eggSprite = Resources.Load<Sprite>(EGG_SPRITE);
        var built = new MapProgressSliderDisplay[SLIDER_COUNT];
        // Later siblings draw on top: the local racer's slider (index 0) goes last.
        for (int i = SLIDER_COUNT - 1; i >= 0; i--)
        {
            var rect = UIBuilder.CreateStretched(sliderRoot.Transform, $"Slider_{i}", 3f);
            var slider = rect.GameObject.AddComponent<Slider>();
            slider.Interactable = false;
            if (i == 0)
            {
                var fill = UIBuilder.CreateImage(rect.Transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.White, fillSprite,
                    fillSprite?.HasBorder == true ? Engine.ImageType.Sliced : Engine.ImageType.Simple);
                fill.RaycastTarget = false;
                slider.FillRect = fill.RectTransform;
            }
            var icon = UIBuilder.CreateImage(rect.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(56f, 56f), Vector2.Zero, Color.White);
            // Centred on the racer's progress: the badge meets the flag only at the goal, not a badge's width before it.
            icon.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            icon.RaycastTarget = false;
            var egg = UIBuilder.CreateImage(icon.Transform, "Egg", new Vector2(0.5f, 1f), new Vector2(30f, 36f), new Vector2(0f, 14f), Color.White, eggSprite);
            egg.RaycastTarget = false;
            slider.HandleRect = icon.RectTransform;
            var display = rect.GameObject.AddComponent<MapProgressSliderDisplay>();
            display.Configure(slider, icon, egg);
            display.Reset();
            // Shown once a racer is assigned at the start.
            rect.GameObject.SetActive(false);
            built[i] = display;
        }
        var component = bar.GameObject.AddComponent<MapProgressDisplay>();
        component.Configure(built.ToList());
        return component;
    }
}
