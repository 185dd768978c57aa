using Engine;

/// <summary>
/// The whole local race as a player goes through it: splash, home, the Play button, the opening,
/// running to the goal on the keyboard, the three ending stages and back home.
/// </summary>
public class LocalRaceFlowTests : GameTestBase
{
    private readonly List<string> m_scenes = new();
    private readonly List<OnPlayerWon> m_won = new();
    private readonly List<(string stage, float at)> m_stages = new();
    private bool m_started;

    private void HandleGameStarted(OnGameStarted e) => m_started = true;
    private void HandlePlayerWon(OnPlayerWon e) { m_won.Add(e); m_stages.Add(("won", Time.CurrentTime)); }
    private void HandleShowResult(RequestShowResult e) => m_stages.Add(("reveal", Time.CurrentTime));
    private void HandleGameFinished(OnGameFinished e) => m_stages.Add(("loop", Time.CurrentTime));

    /// <summary>Steps one frame with the given keys held, as the desktop host feeds the keyboard.</summary>
    private static void Step(params Key[] held)
    {
        Input.BeginFrame(new InputFrame { HeldKeys = new HashSet<Key>(held) });
        EngineLoop.Step(1f / 60f);
    }

    private static bool RunUntil(Func<bool> done, float seconds, params Key[] held) =>
        RunUntil(done, seconds, _ => held);

    /// <summary>Steps frames with the keys the script holds in each frame (by frame number) until done.</summary>
    private static bool RunUntil(Func<bool> done, float seconds, Func<int, Key[]> script)
    {
        int frames = (int)(seconds * 60f);
        for (int f = 0; f < frames; f++)
        {
            if (done()) return true;
            Step(script(f));
        }
        return done();
    }

    /// <summary>The player runs right and taps jump twice a second, so steps in the course are climbed.</summary>
    private static Key[] RunRightAndHop(int frame) => frame % 30 < 3 ? new[] { Key.Right, Key.Up } : new[] { Key.Right };

    private static void Click(string buttonName)
    {
        var button = GameObject.Find(buttonName)?.GetComponent<Button>();
        Assert.NotNull(button);
        button.OnClick.Invoke();
    }

    /// <summary>From the title (or the selection after a race) to the selection screen's quick-play button, pressed.</summary>
    private static void QuickPlayFromHome()
    {
        var home = GameObject.FindObjectOfType<HomeController>()!;
        Assert.True(RunUntil(() => home.HomeView.GameObject.ActiveInHierarchy || home.SelectView.GameObject.ActiveInHierarchy, 1f), "the home scene shows no screen");
        if (!home.SelectView.GameObject.ActiveInHierarchy)
        {
            Assert.True(home.HomeView.PlayButton.IsInteractable(), "the title shows no Play button");
            home.HomeView.PlayButton.OnClick.Invoke();
            Assert.True(RunUntil(() => home.SelectView.QuickPlayButton.IsInteractable(), 2f), "the selection screen never came");
        }
        home.SelectView.QuickPlayButton.OnClick.Invoke();
    }

    [Fact]
    public void Splash_home_race_to_the_goal_ending_and_back_home()
    {
        GameSetup.Install();
        StraightCourse.InstallAsLocalPlayMap();
        // Local play: the development mode whose quick play races at once, without the room service
        // (a player past the tutorial, so the race is a race and pays).
        GameSettings.I.IsLocalPlay = true;
        PlayerRecordManager.IsTutorialPassed = true;
        EngineLoop.RenderEnabled = false;
        SceneManager.SceneLoaded += s => m_scenes.Add(s.Name);
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
        DomainEvents.Register<RequestShowResult>(HandleShowResult);
        DomainEvents.Register<OnGameFinished>(HandleGameFinished);

        SceneManager.LoadScene(SceneType.Splash.ToString());
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == "Home", 5f));
        int coinsBefore = App.I!.UserCoins;
        QuickPlayFromHome();
        Assert.True(RunUntil(() => m_started, 10f), "the opening never asked for the start");

        var racer = GameManager.I.Match.Players.Single();
        Assert.True(racer.IsPlayerAndMine);
        var camera = Camera.Main!;
        bool alwaysInView = true;
        Assert.True(RunUntil(() =>
        {
            // The follow camera keeps the local racer inside the view for the whole run.
            // Until the win: then the ending camera takes over.
            if (m_won.Count == 0 && !camera.ViewRect.Contains(new System.Numerics.Vector2(racer.Transform.Position.X, racer.Transform.Position.Y))) alwaysInView = false;
            return m_won.Count > 0;
        }, 40f, RunRightAndHop), $"the racer never reached the goal (at {racer.Transform.Position})");
        Assert.True(alwaysInView, "the camera lost the local racer");
        Assert.Equal(racer.ViewId, m_won[0].WinnerId);
        Assert.Equal(CharacterType.Alpace, m_won[0].CharacterType);
        Assert.Equal(PetType.Airplane, m_won[0].PetType);

        Assert.True(RunUntil(() => m_stages.Count == 3, 10f));
        double ending = Timelines.Load(nameof(MapTimelineType.Timeline_Ending))!.Duration;
        double reveal = Timelines.Load(nameof(MapTimelineType.Timeline_Ending_Reveal))!.Duration;
        Assert.Equal(new[] { "won", "reveal", "loop" }, m_stages.Select(s => s.stage));
        Assert.Equal(ending, m_stages[1].at - m_stages[0].at, 1);
        Assert.Equal(ending + reveal, m_stages[2].at - m_stages[0].at, 1);
        Assert.Equal(coinsBefore + GameSettings.I.WinCoinAmount, App.I.UserCoins);

        RunUntil(() => false, 1f);
        Click(ResultsDisplay.LEAVE_BUTTON);
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == "Home", 2f));
        Assert.Equal(new[] { "Splash", "Home", "Play", "Home" }, m_scenes);
        Assert.Empty(GameManager.I.Match.Players);

        // A second race in the same process: nothing of the first is left over to get in its way.
        m_started = false;
        m_won.Clear();
        QuickPlayFromHome();
        Assert.True(RunUntil(() => m_started, 10f));
        var second = GameManager.I.Match.Players.Single();
        Assert.NotSame(racer, second);
        Assert.True(RunUntil(() => m_won.Count > 0, 40f, RunRightAndHop));
        Assert.Equal(second.ViewId, m_won.Single().WinnerId);
        Assert.Equal(coinsBefore + 2 * GameSettings.I.WinCoinAmount, App.I.UserCoins);
    }

    [Fact]
    public void Tutorial_from_the_title_runs_on_the_tutorial_map_without_dash_and_pays_nothing()
    {
        GameSetup.Install();
        EngineLoop.RenderEnabled = false;
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
        SceneManager.LoadScene(SceneType.Home.ToString());
        RunUntil(() => SceneManager.ActiveScene.Name == "Home", 2f);
        int coinsBefore = App.I!.UserCoins;
        QuickPlayFromHome();
        Assert.True(RunUntil(() => m_started, 10f));
        Assert.Equal(MapBuilder.TEMPLATE_PREFIX + "Tutorial", GameObject.FindObjectOfType<MapController>()!.GameObject.Name);
        var racer = GameManager.I.Match.Players.Single();
        var dash = ContainerManager.I!.InputUIController!.DashButtonObject.GetComponent<Button>();
        Assert.False(dash?.Interactable ?? true);

        DomainEvents.Raise(new RequestWinTheRace(racer));
        Assert.True(RunUntil(() => m_won.Count > 0, 1f));
        Assert.True(PlayerRecordManager.IsTutorialPassed);
        Assert.Equal(coinsBefore, App.I.UserCoins);
    }
}
