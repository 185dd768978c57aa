/*
 * Drives the pause panel with simulated keys and button clicks. Step feeds one frame of held keys
 * and then advances the engine; Steps and PressEscape build on it, and StartLocalRace uses it to
 * reach a running race. The local tests watch Time and the racer's position, while the networked
 * one builds the panel on a FakeRoom match without loading the play scene. Scene changes are
 * caught as requests, so leaving can be checked without loading Home.
 */
using Engine;
using R3;

/// <summary>The pause panel: a local race stands still behind it, a networked one goes on without the player's racer, and leaving leaves.</summary>
public class PauseTests : GameTestBase
{
    private bool m_started;
    private readonly List<string> m_sceneRequests = new();

    private void HandleGameStarted(OnGameStarted e) => m_started = true;

    /// <summary>
    /// Input must be set before the engine step that reads it. A key missing from the held set
    /// counts as released in that frame.
    /// </summary>
    private static void Step(params Key[] held)
    {
        Input.BeginFrame(new InputFrame { HeldKeys = new HashSet<Key>(held) });
        EngineLoop.Step(1f / 60f);
    }

    private static void Steps(int frames, params Key[] held)
    {
        for (int i = 0; i < frames; i++) Step(held);
    }

    /// <summary>A press of Escape (down in one frame, up in the next) with the run key held.</summary>
    private static void PressEscape()
    {
        // The second frame releases Escape, so the next call is a new press rather than a held
        // key. Right stays down to show that the pause, not a lack of input, stops the racer.
        Step(Key.Right, Key.Escape);
        Step(Key.Right);
    }

    private DemoScene StartLocalRace()
    {
        GameSetup.Install();
        StraightCourse.InstallAsLocalPlayMap();
        GameSettings.I.IsLocalPlay = true;
        EngineLoop.RenderEnabled = false;
        // Registered before the scene loads so that the start cannot be missed.
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
        SceneManager.LoadScene(SceneType.Play.ToString());
        // At most 600 frames, or 10 s of race time, so a race that does not start fails the test
        // instead of hanging it.
        for (int f = 0; f < 600 && !m_started; f++) Step();
        Assert.True(m_started, "the race never started");
        return GameManager.I.Match.Players.Single();
    }

    [Fact]
    public void Escape_stops_a_local_race_and_the_racer_until_resumed_then_leaving_goes_home()
    {
        var racer = StartLocalRace();
        var pause = GameObject.FindObjectOfType<PauseController>()!;
        Steps(20, Key.Right);
        PressEscape();
        Assert.True(pause.IsOpen);
        Assert.True(pause.Panel!.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        float x = racer.Transform.Position.X, clock = Time.CurrentTime;
        Steps(30, Key.Right);
        // Exact equality is intended: with a time scale of 0 not even a small drift is allowed
        // over the 30 frames.
        Assert.Equal(x, racer.Transform.Position.X);
        Assert.Equal(clock, Time.CurrentTime);

        PressEscape();
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Steps(30, Key.Right);
        Assert.True(racer.Transform.Position.X > x + 1f, $"the racer did not run on after the pause ({racer.Transform.Position.X} from {x})");

        // The corner button opens it too; leaving from it goes home with time running again.
        pause.PauseButton!.OnClick.Invoke();
        Assert.True(pause.IsOpen);
        // Subscribed just before leaving, so the list holds what the Leave button asks for.
        using var requests = RxEvents.Get<RequestChangeScene>().Subscribe(r => m_sceneRequests.Add(r.SceneName));
        GameObject.Find("Leave")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(new[] { SceneType.Home.ToString() }, m_sceneRequests);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameManager.I.Match.PlayerControlsHeld);
    }

    [Fact]
    public void Options_over_the_pause_panel_take_escape_first_and_the_winner_closes_everything()
    {
        StartLocalRace();
        var pause = GameObject.FindObjectOfType<PauseController>()!;
        PressEscape();
        pause.OpenOptions();
        Assert.NotNull(pause.Options);
        // One press may close one layer: the options go and the pause panel beneath stays open.
        PressEscape();
        Assert.Null(GameObject.FindObjectOfType<OptionsView>());
        Assert.True(pause.IsOpen, "Escape closed the options and the pause panel at once");

        pause.OpenOptions();
        // Raised with both the options and the panel open, so the win has to close the two and
        // restore the time scale.
        DomainEvents.Raise(new OnPlayerWon());
        Step();
        Assert.False(pause.IsOpen);
        Assert.Null(GameObject.FindObjectOfType<OptionsView>());
        Assert.Equal(1f, Time.TimeScale);
        // Once the race is won Escape must not reopen the panel, and its corner button is hidden
        // as well.
        PressEscape();
        Assert.False(pause.IsOpen);
        Assert.False(pause.PauseButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void In_a_networked_race_the_race_goes_on_the_racer_stops_and_leaving_leaves_the_room()
    {
        var room = new FakeRoom { IsConnected = true, IsMaster = false };
        var match = new MatchContext(room, new FakeMatchScene());
        GameManager.I.Match = match;
        UIBuilder.CreateEventSystem();
        var canvas = UIBuilder.CreateCanvas("Play Canvas");
        var pause = PauseController.Build(canvas.Transform, match);
        Step();

        PressEscape();
        Assert.True(pause.IsOpen);
        // Time keeps running for the other racers; the player is stopped through
        // PlayerControlsHeld instead.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(match.PlayerControlsHeld);
        Assert.True(GameObject.Find("OnlineNote")!.ActiveInHierarchy);

        var input = new GameObject("racer").AddComponent<PlayerInputController>();
        // Attacks while the controls are held, so an intent of None shows that the press is not
        // passed on.
        input.TryAttack();
        Assert.Equal(RacerIntent.None, input.ReadIntent());

        using var requests = RxEvents.Get<RequestChangeScene>().Subscribe(r => m_sceneRequests.Add(r.SceneName));
        pause.LeaveRace();
        // Leaving must leave the room exactly once, ask for Home and release the held controls, or
        // the next race would begin without them.
        Assert.Equal(1, room.RoomsLeft);
        Assert.Equal(new[] { SceneType.Home.ToString() }, m_sceneRequests);
        Assert.False(match.PlayerControlsHeld);
    }
}
