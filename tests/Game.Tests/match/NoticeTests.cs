/*
 * Checks the ordinary notice banners, the single tutorial notice and the sign boards that drive
 * it. BuildController creates a NoticeController and, unless told otherwise, raises OnGameStarted
 * and runs past the GO display, because tutorial notices are held back until then. Requests travel
 * as domain events; a TutorialNoticeTrigger is driven by calling OnBodyEntered and OnBodyExited
 * directly, without physics. Timers and scale animations advance through Run, which steps whole
 * frames. The match's game type is set before the controller is built.
 */
using Engine;

public class NoticeTests : GameTestBase
{
    private sealed class FakeEgg : IRacerEgg
    {
        public void TryLostByPlayer(System.Numerics.Vector3 force) { }
        public void RecheckColliders() { }
    }

    /// <summary>
    /// Keeps the logged steps in order, so a test can see both which step was logged and that
    /// re-entry adds no second entry.
    /// </summary>
    private sealed class RecordingLog : ITutorialProgressLog
    {
        public readonly List<TutorialProgress> Logged = new();
        public void Log(TutorialProgress progress) => Logged.Add(progress);
    }

    /// <summary>The scene's notices in a race that has started and whose countdown is over (unless told otherwise).</summary>
    private static NoticeController BuildController(bool started = true)
    {
        // The banner template has to be in place before a notice is requested, since the displays
        // are created from it.
        ResourceManager.I!.Configure(null, null, NoticeDisplay.CreateTemplate());
        var canvas = UIBuilder.CreateCanvas("Canvas");
        var controller = new GameObject("Notices").AddComponent<NoticeController>();
        controller.Configure(canvas.Transform);
        Frame();
        if (started)
        {
            DomainEvents.Raise(new OnGameStarted());
            // The extra 0.05 s is three frames, enough to land beyond the end of the GO display
            // despite rounding.
            Run(OpeningPerformance.GO_SHOWN_SECONDS + 0.05f);
        }
        return controller;
    }

    /// <summary>
    /// The tutorial notice is a NoticeDisplay too, so it is taken out to leave the ordinary
    /// banners.
    /// </summary>
    private static List<NoticeDisplay> Banners(NoticeController c) =>
        GameObject.FindObjectsOfType<NoticeDisplay>().Where(d => d != c.TutorialNotice).ToList();

    /// <summary>
    /// Advances in steps of 1/60 s until the sum reaches the given time, so 0.5 s takes about 30
    /// frames. Zero or less runs none.
    /// </summary>
    private static void Run(float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f) Frame();
    }

    [Fact]
    public void A_repeat_within_the_limit_time_shows_one_banner_and_the_type_is_free_again_afterwards()
    {
        // Two models share a type on purpose: the first one, with 3 s, must win over the one with
        // 99 s.
        NoticeSettings.Override(new NoticeSettings { Models = { new(NoticeType.EggRespawn, 3f), new(NoticeType.EggRespawn, 99f) } });
        var c = BuildController();

        DomainEvents.Raise(new RequestShowNotice(NoticeType.EggRespawn));
        DomainEvents.Raise(new RequestShowNotice(NoticeType.EggRespawn));
        DomainEvents.Raise(new RequestShowNotice(NoticeType.SnatchedTheEgg));
        var banners = Banners(c);
        // Three requests give two banners: the repeated EggRespawn is dropped, while
        // SnatchedTheEgg has its own limit and passes.
        Assert.Equal(2, banners.Count);
        Assert.Contains(banners, b => b.DisplayedText == LocaleStringSettings.I.Get(LocaleStringKey.EggRespawn));
        Assert.NotEqual("", banners[0].DisplayedText);

        // Within the first model's 3 s: still suppressed; the banners play once and remove themselves.
        Run(2.8f);
        Assert.True(c.IsSuppressed(NoticeType.EggRespawn));
        // Brings the total to about 3.3 s, past the first model's limit but far short of 99 s.
        Run(0.5f);
        Assert.False(c.IsSuppressed(NoticeType.EggRespawn));
        Assert.Empty(Banners(c));
        DomainEvents.Raise(new RequestShowNotice(NoticeType.EggRespawn));
        Assert.Single(Banners(c));
    }

    [Fact]
    public void A_type_without_a_model_is_suppressed_only_until_its_zero_timer_fires()
    {
        NoticeSettings.Override(new NoticeSettings());
        var c = BuildController();
        // A true result means the type was free, and the same call arms its limit. With no model
        // the limit is zero seconds, yet it still takes the frame loop to release it.
        Assert.True(c.CheckLimitTime(NoticeType.GoToSnatchEgg));
        Frame();
        Frame();
        Assert.False(c.IsSuppressed(NoticeType.GoToSnatchEgg));
        Assert.True(c.CheckLimitTime(NoticeType.GoToSnatchEgg));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void No_ordinary_notice_in_the_tutorial_or_after_the_win_but_tutorial_notices_still_show(bool tutorial, bool won)
    {
        // Set before BuildController so that the controller lives in a tutorial match from its
        // first frame.
        if (tutorial) GameManager.I.Match.JoinGameType = JoinGameType.Tutorial;
        var c = BuildController();
        if (won) DomainEvents.Raise(new OnPlayerWon(1, "a", CharacterType.Alpace, PetType.None));

        DomainEvents.Raise(new RequestShowNotice(NoticeType.ChargeFullDashEnergy));
        Assert.Empty(Banners(c));
        // The limit is armed all the same.
        Assert.True(c.IsSuppressed(NoticeType.ChargeFullDashEnergy));

        DomainEvents.Raise(new RequestShowTutorialNotice(NoticeType.TutorialPunch));
        Assert.NotNull(c.TutorialNotice);
        Assert.True(c.TutorialNotice!.IsShown);
        Assert.Equal(LocaleStringSettings.I.Get(LocaleStringKey.TutorialPunch), c.TutorialNotice.DisplayedText);
    }

    [Theory]
    [InlineData(false, NoticeType.TutorailNoEgg)]
    [InlineData(true, NoticeType.TutorialStart)]
    public void A_board_shows_its_notice_while_the_racer_is_inside_and_logs_its_step_once(bool holdsEgg, NoticeType expected)
    {
        GameManager.I.Match.JoinGameType = JoinGameType.Tutorial;
        var log = new RecordingLog();
        GameManager.I.Match.TutorialLog = log;
        var c = BuildController();
        var board = new GameObject("Board").AddComponent<TutorialNoticeTrigger>();
        // With hasEggChecker on, the configured TutorialStart text is for a racer holding an egg;
        // without one the board shows TutorailNoEgg instead.
        board.Configure(TutorialProgress.StartBoard, NoticeType.TutorialStart, hasEggChecker: true, isDashTutorialTrigger: false);
        var racer = new GameObject("Racer").AddComponent<DemoScene>();
        var bot = new GameObject("Bot").AddComponent<DemoScene>();
        bot.PlayerType = PlayerType.Bot;
        Frame();
        if (holdsEgg) racer.OwnedGift.Value = new FakeEgg();

        // The bot enters first and must cause no notice, so the later one can be credited to the
        // local racer.
        board.OnBodyEntered(bot.GameObject);
        Assert.Null(c.TutorialNotice);

        board.OnBodyEntered(racer.GameObject);
        var notice = c.TutorialNotice!;
        Assert.True(notice.IsShown);
        Assert.Equal(NoticeController.GetDescription(expected), notice.DisplayedText);
        Assert.NotEqual("", notice.DisplayedText);
        // The notice counts as shown at once, but its scale needs time to reach 1; leaving
        // likewise clears IsShown before the scale gets to 0.
        Run(0.5f);
        Assert.Equal(1f, notice.Transform.LocalScale.X, 3);

        board.OnBodyExited(racer.GameObject);
        Assert.False(notice.IsShown);
        Run(0.5f);
        Assert.Equal(0f, notice.Transform.LocalScale.X, 3);
        // A hidden tutorial notice is kept and reused, unlike the banners, which remove
        // themselves. The second entry below must therefore show the same instance.
        Assert.False(notice.IsDestroyed);

        board.OnBodyEntered(racer.GameObject);
        Assert.Same(notice, c.TutorialNotice);
        Assert.True(notice.IsShown);
        Assert.Equal(new[] { TutorialProgress.StartBoard }, log.Logged);
    }

    [Fact]
    public void The_dash_board_unlocks_the_dash_and_fills_it_on_the_first_entry_only()
    {
        GameManager.I.Match.JoinGameType = JoinGameType.Tutorial;
        var log = new RecordingLog();
        GameManager.I.Match.TutorialLog = log;
        var c = BuildController();
        var input = new GameObject("Input").AddComponent<InputUIController>();
        var button = input.DashButtonObject.AddComponent<Button>();
        // Both flags start off, so finding them on afterwards proves that the board's entry
        // unlocked the button.
        button.Interactable = false;
        button.Enabled = false;
        // The board is given no reference to the input, so it has to be registered here before the
        // racer enters.
        ContainerManager.I!.InputUIController = input;
        var board = new GameObject("Board").AddComponent<TutorialNoticeTrigger>();
        board.Configure(TutorialProgress.DashBoard, NoticeType.TutorialDash, hasEggChecker: false, isDashTutorialTrigger: true);
        var racer = new GameObject("Racer").AddComponent<DemoScene>();
        Frame();

        board.OnBodyEntered(racer.GameObject);
        Assert.True(button.Interactable);
        Assert.True(button.Enabled);
        // The energy is first parked in AddDashEnergy; the next frame moves it into DashEnergy.
        Assert.Equal(GameSettings.I.FullDashEnergy, input.AddDashEnergy);
        Frame();
        Assert.Equal(GameSettings.I.FullDashEnergy, input.DashEnergy);

        board.OnBodyExited(racer.GameObject);
        board.OnBodyEntered(racer.GameObject);
        // The frame above emptied AddDashEnergy, so zero here shows that the second entry added
        // nothing, although the notice is shown again.
        Assert.Equal(0f, input.AddDashEnergy);
        Assert.True(c.TutorialNotice!.IsShown);
        Assert.Equal(NoticeController.GetDescription(NoticeType.TutorialDash), c.TutorialNotice.DisplayedText);
        Assert.Equal(new[] { TutorialProgress.DashBoard }, log.Logged);
    }

    [Fact]
    public void A_tutorial_notice_asked_for_during_the_countdown_waits_until_go_has_faded_and_a_hide_cancels_it()
    {
        GameManager.I.Match.JoinGameType = JoinGameType.Tutorial;
        var c = BuildController(started: false);
        DomainEvents.Raise(new RequestShowTutorialNotice(NoticeType.TutorialPunch));
        Assert.Null(c.TutorialNotice);
        DomainEvents.Raise(new OnGameStarted());
        // Stops 0.2 s before GO is gone, when the request must still be waiting. The next 0.3 s
        // ends 0.1 s beyond it.
        Run(OpeningPerformance.GO_SHOWN_SECONDS - 0.2f);
        Assert.Null(c.TutorialNotice);
        Run(0.3f);
        Assert.True(c.TutorialNotice!.IsShown);
        Assert.Equal(NoticeController.GetDescription(NoticeType.TutorialPunch), c.TutorialNotice.DisplayedText);

        // The first controller still exists and hears these events as well, so the check below
        // looks at the new one's notice.
        var other = BuildController(started: false);
        DomainEvents.Raise(new RequestShowTutorialNotice(NoticeType.TutorialGrass));
        // Hiding during the countdown must drop the waiting request, otherwise the notice would
        // appear once GO has faded.
        DomainEvents.Raise(new RequestHideTutorialNotice());
        DomainEvents.Raise(new OnGameStarted());
        Run(OpeningPerformance.GO_SHOWN_SECONDS + 0.1f);
        Assert.Null(other.TutorialNotice);
    }

    /// <summary>
    /// The racer stays at the origin, so an egg at x = 8 lies ahead and one at x = -3 lies behind.
    /// Behind, the board falls back to the general no-egg text.
    /// </summary>
    [Theory]
    [InlineData(8f, NoticeType.TutorialEggAhead)]
    [InlineData(-3f, NoticeType.TutorailNoEgg)]
    public void The_egg_board_says_where_the_egg_is_and_changes_at_once_when_the_egg_is_picked_up_inside(float eggX, NoticeType first)
    {
        GameManager.I.Match.JoinGameType = JoinGameType.Tutorial;
        var c = BuildController();
        var egg = new GameObject("Egg").AddComponent<OpeningGiftController>();
        egg.Transform.Position = new System.Numerics.Vector3(eggX, 0f, 0f);
        var board = new GameObject("Board").AddComponent<TutorialNoticeTrigger>();
        board.Configure(TutorialProgress.StartBoard, NoticeType.TutorialStart, hasEggChecker: true, isDashTutorialTrigger: false);
        var racer = new GameObject("Racer").AddComponent<DemoScene>();
        Frame();

        board.OnBodyEntered(racer.GameObject);
        Assert.Equal(NoticeController.GetDescription(first), c.TutorialNotice!.DisplayedText);
        // The racer does not re-enter and no frame runs, so the board must be following OwnedGift
        // while the racer is inside.
        racer.OwnedGift.Value = new FakeEgg();
        Assert.Equal(NoticeController.GetDescription(NoticeType.TutorialStart), c.TutorialNotice.DisplayedText);

        // Outside the area the board no longer speaks for the egg.
        board.OnBodyExited(racer.GameObject);
        racer.OwnedGift.Value = null;
        Assert.False(c.TutorialNotice.IsShown);
    }

    [Fact]
    public void The_tutorial_map_turns_its_five_sign_boards_into_titled_trigger_areas()
    {
        var map = MapBuilder.Build(MapDocument.Load(Path.Combine(Application.ContentRoot, "Maps", "Tutorial.tmj")));
        var boards = map.GetComponentsInChildren<TutorialNoticeTrigger>();
        // Order sorts by enum value, so the expected array must follow the enum's order rather
        // than the boards' places on the map.
        Assert.Equal(
            new[] { TutorialProgress.StartBoard, TutorialProgress.PunchBoard, TutorialProgress.SlowGrassBoard, TutorialProgress.IceBoard, TutorialProgress.DashBoard },
            boards.Select(b => b.Progress).Order().ToArray());
        foreach (var b in boards)
        {
            Assert.Equal(GameLayers.GIMMICK, b.GameObject.Layer);
            Assert.True(b.GameObject.GetComponent<Collider2D>()?.IsTrigger);
            // The null fallback makes a board without a WorldText fail in the same way as one with
            // an empty title.
            Assert.NotEqual("", b.GameObject.GetComponentInChildren<WorldText>()?.Value ?? "");
        }
        Assert.Equal(NoticeType.TutorialDash, boards.Single(b => b.Progress == TutorialProgress.DashBoard).NoticeType);
    }
}
