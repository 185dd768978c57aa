using Engine;

/// <summary>
/// Every screen of the game, openable on its own with sample data, for looking at it and for screenshots
/// (<c>--screen NAME</c>, <c>--screen list</c>). A screen is one row of <see cref="GameScreens"/>: a name,
/// what it shows, and how to open it, usually on the home meadow (<see cref="OnBackdrop"/>) or in a local race
/// (<see cref="InLocalRace"/>).
/// </summary>
public static class ScreenCatalogue
{
    public const string SCENE_NAME = "Screen";

    public sealed record Entry(string Name, string About, Action Open);

    private static readonly List<Entry> s_entries = new();

    static ScreenCatalogue() => EngineLoop.Resetting += s_entries.Clear;

    public static IReadOnlyList<Entry> Entries => s_entries;

    /// <summary>Adds a screen; a name is taken once (a second row of the same name is a mistake and throws).</summary>
    public static void Add(string name, string about, Action open)
    {
        if (s_entries.Any(e => e.Name == name)) throw new ArgumentException($"The screen '{name}' is registered twice");
        s_entries.Add(new Entry(name, about, open));
    }

    public static Entry? Find(string name) => s_entries.FirstOrDefault(e => e.Name == name);

    /// <summary>"name  what it shows" for every screen, names in one column.</summary>
    public static string List()
    {
        int width = s_entries.Count == 0 ? 0 : s_entries.Max(e => e.Name.Length);
        return string.Join("\n", s_entries.Select(e => $"  {e.Name.PadRight(width)}  {e.About}"));
    }

    /// <summary>The home meadow with an empty canvas; <paramref name="build"/> puts the screen on it once the scene is there.</summary>
    public static void OnBackdrop(Action<Canvas> build)
    {
        SceneManager.Register(SCENE_NAME, scene =>
        {
            _ = App.I;
            HomeScene.BuildBackdrop();
            UIBuilder.CreateEventSystem();
            build(UIBuilder.CreateCanvas("Screen Canvas"));
        });
        SceneManager.LoadScene(SCENE_NAME);
    }

    /// <summary>A local race on the race map with <paramref name="bots"/> bots; <paramref name="started"/> runs at the word "GO!".</summary>
    public static void InLocalRace(int bots, Action? started = null)
    {
        GameSettings.I.IsLocalPlay = true;
        GameSettings.I.LocalPlayBotCount = bots;
        GameManager.I.Match.JoinGameType = JoinGameType.NotJoined;
        if (started is not null) OnStart.Then(started);
        SceneManager.LoadScene(SceneType.Play.ToString());
    }

    /// <summary>Runs an action once, when the next race starts.</summary>
    private sealed class OnStart : Behaviour
    {
        private Action? m_then;

        public static void Then(Action then)
        {
            var go = new GameObject("__ScreenOnStart");
            GameObject.DontDestroyOnLoad(go);
            go.AddComponent<OnStart>().m_then = then;
        }

        protected override void Awake() => DomainEvents.Register<OnGameStarted>(HandleGameStarted);

        protected override void OnDestroy() => DomainEvents.Unregister<OnGameStarted>(HandleGameStarted);

        public void HandleGameStarted(OnGameStarted e)
        {
            var then = m_then;
            m_then = null;
            GameObject.Destroy(GameObject);
            then?.Invoke();
        }
    }
}
