/*
 * Steps TrollKickerController and the map's GiftController through simulated frames to check when
 * the last-placed egg holder loses the egg. The constructor builds the map, the kicker and a kick
 * counter. A case then calls Race to enter racers and raise the start event, Hold to give one of
 * them the egg, and Run to let time pass. m_racers keeps the racers by index and m_progress keeps
 * their progress, which the kicker reads through ProgressSource. Race has to come before Hold,
 * since Hold takes a racer that Race created.
 */
using System.Numerics;
using Engine;

/// <summary>The troll kick in local play on a real map: three racers, the egg and a progress table the test sets.</summary>
public class TrollKickerControllerTests : GameTestBase
{
    /// <summary>
    /// Seconds per simulated frame, so 30 frames make one second of play.
    /// </summary>
    private const float STEP = 1f / 30f;
    private readonly GiftController m_gift;
    private readonly TrollKickerController m_kicker;
    private readonly MapDocument m_doc;
    private readonly List<DemoScene> m_racers = new();
    /// <summary>
    /// ProgressSource returns this same dictionary, so a value changed in the middle of a case is
    /// what the next read finds.
    /// </summary>
    private readonly Dictionary<DemoScene, float> m_progress = new();
    /// <summary>
    /// Goes up once per OnTrollerKickerTriggered, so an expected 1 also rules out a second kick.
    /// </summary>
    private int m_kicks;

    public TrollKickerControllerTests()
    {
        EngineLoop.Install();
        GameSettings.I.IsLocalPlay = true;
        m_doc = MapDocument.Load(Path.Combine(Application.ContentRoot, "Maps", "Meadow.tmj"));
        var map = MapBuilder.CreateTemplate(m_doc).Instantiate().GetComponent<MapController>()!;
        m_gift = map.GetComponentInChildren<GiftController>()!;
        m_kicker = TrollKickerController.Build(GameManager.I.Match);
        m_kicker.ProgressSource = () => m_progress;
        DomainEvents.Register<OnTrollerKickerTriggered>(HandleKick);
    }

    /// <summary>Racers with these progresses, entered in this order; the race then starts.</summary>
    private void Race(params float[] progresses)
    {
        for (int i = 0; i < progresses.Length; i++)
        {
            var racer = GameObject.Instantiate(new Template("racer", () => RacerTemplates.BuildRacer(GameManager.I.Match))).GetComponent<DemoScene>()!;
            // Apart from each other and from the egg, so that nobody picks it up by touch.
            racer.Transform.Position = new Vector3(m_doc.SpawnPoints[0].Position + new Vector2(6f * i, 0f), 0f);
            GameManager.I.Match.TryAddPlayer(racer);
            m_racers.Add(racer);
            m_progress[racer] = progresses[i];
        }
        Frame();
        DomainEvents.Raise(new OnGameStarted());
    }

    private void HandleKick(OnTrollerKickerTriggered e) => m_kicks++;

    /// <summary>
    /// Takes back the registration made in the constructor. xUnit creates a new instance for each
    /// case, so a finished one must not go on receiving events.
    /// </summary>
    public override void Dispose()
    {
        DomainEvents.Unregister<OnTrollerKickerTriggered>(HandleKick);
        base.Dispose();
    }

    private static void Run(float seconds)
    {
        // Rounds to whole frames, so 0.1 s becomes 3 frames. A bare cast could drop a frame when
        // the float quotient falls just short of a whole number.
        for (int i = 0; i < (int)Math.Round(seconds / STEP); i++) Frame(STEP);
    }

    private void Hold(DemoScene racer) => m_gift.OwnByPlayerAndFollow(racer);

    // Enumeration order differs from the ranking; ties for last go to the entry enumerated last.
    [Theory]
    [InlineData(new[] { 0.1f, 0.5f, 0.3f }, 0, 2)]
    [InlineData(new[] { 0.5f, 0.3f, 0.2f, 0.1f }, 3, 2)]
    [InlineData(new[] { 0.5f, 0.1f }, 1, 0)]
    [InlineData(new[] { 0.5f, 0.1f, 0.1f }, 2, 1)]
    public void A_last_placed_holder_is_kicked_when_the_countdown_runs_out_and_the_egg_goes_to_the_racer_one_place_ahead(
        float[] progresses, int holder, int target)
    {
        Race(progresses);
        var last = m_racers[holder];
        Hold(last);
        Run(GameSettings.I.AntitrollCountdownSeconds - 0.5f);
        Assert.Same(last, m_gift.CurrentOwner);
        Assert.False(m_kicker.UfoObject!.ActiveSelf);

        // Ends about half a second after the countdown does. That surplus carries over into the
        // waits below, which therefore land inside each phase and not on its edge.
        Run(1f);
        Assert.True(m_kicker.UfoObject.ActiveSelf);
        Run(TrollKickerController.UFO_IN_SECONDS);
        Assert.Equal(CharacterState.Stunned, last.CurrentCharacterState.CurrentValue);
        Run(TrollKickerController.UFO_ATTACK_SECONDS + 0.1f);
        Assert.NotSame(last, m_gift.CurrentOwner);
        Assert.Null(last.OwnedGift.Value);
        float x = m_racers[target].Transform.Position.X;
        // Race sets the racers 6 units apart on X, so a window of half a unit to each side fits
        // only one of them.
        Assert.InRange(m_gift.Transform.Position.X, x - 0.5f, x + 0.5f);

        Run(TrollKickerController.UFO_OUT_SECONDS);
        Assert.Equal(1, m_kicks);
        Assert.False(m_kicker.UfoObject.ActiveSelf);
        Assert.False(m_kicker.IsFollowing);
    }

    /// <summary>
    /// Covers the leader, a middle place and a tie. With 0.5, 0.1, 0.1 the last place goes to racer
    /// 2, so racer 1 is spared despite having the same progress.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.3f, 0.1f }, 0)]
    [InlineData(new[] { 0.5f, 0.3f, 0.1f }, 1)]
    [InlineData(new[] { 0.5f, 0.1f, 0.1f }, 1)]
    public void A_holder_who_is_not_last_is_never_kicked(float[] progresses, int holder)
    {
        Race(progresses);
        Hold(m_racers[holder]);
        // Longer than two full countdowns, so a kick that was only put off by one restart would
        // still show up.
        Run(2f * GameSettings.I.AntitrollCountdownSeconds + 1f);
        Assert.Equal(0, m_kicks);
        Assert.Same(m_racers[holder], m_gift.CurrentOwner);
        Assert.True(m_kicker.IsCountingDown);
    }

    [Fact]
    public void A_change_of_holder_or_enough_progress_restarts_the_countdown()
    {
        Race(0.5f, 0.3f, 0.1f);
        float countdown = GameSettings.I.AntitrollCountdownSeconds;
        var last = m_racers[2];
        Hold(last);
        Run(countdown - 5f);
        // One second with another holder is enough: when the egg comes back, the countdown has to
        // begin anew although the progress table has not changed.
        Hold(m_racers[1]);
        Run(1f);
        Hold(last);
        // Without the restarts the kick would come 4 s from here.
        Run(countdown - 1f);
        Assert.Equal(0, m_kicks);
        Assert.False(m_kicker.UfoObject!.ActiveSelf);

        // A gain above the minimum increment counts as racing (the table is the test's, so it may pass 1);
        // the others gain more, so the holder stays last.
        m_progress[last] = GameSettings.I.AntitrollGiftProgressMinIncrement + 0.05f;
        m_progress[m_racers[0]] = m_progress[m_racers[1]] = 2f * m_progress[last];
        Run(countdown - 1f);
        // The holder's new progress has become the recorded maximum, and nearly a full countdown
        // after the gain there is still no kick.
        Assert.Equal(m_progress[last], m_kicker.MaxGiftProgress);
        Assert.Equal(0, m_kicks);
        Assert.False(m_kicker.UfoObject.ActiveSelf);
        // The gain counted once; without another the countdown runs out on the last-placed holder.
        Run(2f + TrollKickerController.UFO_IN_SECONDS + TrollKickerController.UFO_ATTACK_SECONDS + TrollKickerController.UFO_OUT_SECONDS + 0.2f);
        Assert.Equal(1, m_kicks);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Only_the_master_clients_call_starts_the_saucer(int sender, bool starts)
    {
        Race(0.5f, 0.3f, 0.1f);
        Hold(m_racers[2]);
        // The sender is checked before the RPC method is called. With actor 1 as master, sender 2
        // is refused and the sequence is not started, so the saucer stays inactive.
        bool accepted = NetworkLink.IsFromMaster(sender, masterActor: 1, nameof(TrollKickerController.RPCStartTrollKickSequence));
        if (accepted) m_kicker.RPCStartTrollKickSequence();
        Assert.Equal(starts, accepted);
        Frame(STEP);
        Assert.Equal(starts, m_kicker.UfoObject!.ActiveSelf);
    }

    [Fact]
    public void The_winner_stops_the_watch()
    {
        Race(0.5f, 0.3f, 0.1f);
        Hold(m_racers[2]);
        DomainEvents.Raise(new OnPlayerWon(0, "", CharacterType.Alpace, PetType.None));
        Assert.False(m_kicker.Initialized);
        Run(GameSettings.I.AntitrollCountdownSeconds + 3f);
        Assert.Equal(0, m_kicks);
    }

    [Fact]
    public void The_tutorial_has_no_watch()
    {
        // Has to be set before Race, which raises the start event: the kicker must meet that event
        // with the tutorial type already in place.
        GameManager.I.Match.JoinGameType = JoinGameType.Tutorial;
        Race(0.5f, 0.3f, 0.1f);
        Hold(m_racers[2]);
        Run(GameSettings.I.AntitrollCountdownSeconds + 3f);
        Assert.False(m_kicker.Initialized);
        Assert.Equal(0, m_kicks);
    }
}
