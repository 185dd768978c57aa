/*
 * Drives the result panel, the coin bar and the race clock with the events of a race, in local
 * play. The ResultsTests constructor builds both displays and the controller, and records the
 * requests for the coin bar. Tests then add racers with Racer and call Ending, and Run turns
 * seconds into frames so that timed steps can be checked at set moments. RaceClockTests builds its
 * own clock and covers the time's format, what is counted and the corner label.
 */
using Engine;
using R3;

/// <summary>The result panel and the coin bar it calls for, driven by the ending's three events.</summary>
public class ResultsTests : GameTestBase
{
    private readonly ResultsDisplay m_display;
    private readonly CoinUIController m_coinUI;
    /// <summary>
    /// Requests to show or hide the coin bar, in the order they came; empty means the bar was not
    /// asked for.
    /// </summary>
    private readonly List<RequestCoinUIVisible> m_coinRequests = new();

    public ResultsTests()
    {
        EngineLoop.Install();
        GameSettings.I.IsLocalPlay = true;
        var canvas = UIBuilder.CreateCanvas("Canvas");
        m_display = ResultsDisplay.Build(canvas.Transform);
        // Starts hidden, so a visible bar later on must come from a request.
        m_coinUI = CoinUIController.Build(canvas.Transform, visible: false);
        var results = new GameObject("Results");
        results.AddComponent<RaceClock>();
        results.AddComponent<ResultsController>().Configure(m_display);
        RxEvents.Get<RequestCoinUIVisible>().Subscribe(e => m_coinRequests.Add(e));
        // Gives the new components a frame before a test raises events at them.
        Frame();
    }

    /// <summary>
    /// Builds a racer, sets it up as player or bot and adds it to the match. The order of these
    /// calls matters to a test, as the result rows follow the match's racer list.
    /// </summary>
    private static DemoScene Racer(PlayerType type, string name)
    {
        var racer = GameObject.Instantiate(new Template("racer", () => RacerTemplates.BuildRacer(GameManager.I.Match))).GetComponent<DemoScene>()!;
        racer.PlayerType = type;
        if (type == PlayerType.Player) racer.InitializeAsPlayer(CharacterType.Alpace, name, true);
        else racer.InitializeAsBot(CharacterType.Alpace, name, true, 0);
        GameManager.I.Match.TryAddPlayer(racer);
        return racer;
    }

    private static void Run(float seconds)
    {
        // Sixty frames make a second, so 65.25 s is 3915 frames. Rounding comes before the cast
        // because a float product can land just under a whole number, and the cast alone would
        // then lose a frame.
        for (int i = 0; i < (int)Math.Round(seconds * 60f); i++) Frame();
    }

    private static void Ending(DemoScene winner)
    {
        // The win comes first, as it is the event that names the winner.
        DomainEvents.Raise(new OnPlayerWon(winner.ViewId, winner.PlayerNickName, CharacterType.Alpace, PetType.None));
        DomainEvents.Raise(new RequestShowResult());
        DomainEvents.Raise(new OnGameFinished());
    }

    [Fact]
    public void Rows_follow_the_racer_list_with_the_crown_on_the_winner_and_the_highlight_and_reward_on_the_own_row()
    {
        var bot = Racer(PlayerType.Bot, "Robo");
        var own = Racer(PlayerType.Player, "Me");
        // The win event carries the winner's view id, so racers sharing one could not be told
        // apart by it.
        Assert.NotEqual(bot.ViewId, own.ViewId);
        // Read before the ending, so the reward can be checked as a difference whatever the
        // balance was.
        int before = App.I!.UserCoins;

        Ending(bot);

        var rows = m_display.Rows;
        // Each tuple is name, crown, highlight. The bot won and the player lost, so crown and
        // highlight must fall on different rows.
        Assert.Equal(("Robo", true, false), (rows[0].Name.Value, rows[0].IsWinnerIcon.ActiveSelf, rows[0].SelfNameBG.ActiveSelf));
        Assert.Equal(("Me", false, true), (rows[1].Name.Value, rows[1].IsWinnerIcon.ActiveSelf, rows[1].SelfNameBG.ActiveSelf));
        // The panel has more rows than these two racers need, and the spare ones must be hidden.
        Assert.All(rows.Skip(2), r => Assert.False(r.Cell.ActiveSelf));
        Assert.True(m_display.LoseObject!.ActiveSelf);
        Assert.False(m_display.WinObject!.ActiveSelf);
        Assert.False(m_display.TutorialObject!.ActiveSelf);
        Assert.True(m_display.PlayAgainButton!.GameObject.ActiveSelf);
        Assert.True(m_display.Buttons!.ActiveSelf);
        // The loser's reward, on the local player's row though the bot is listed first.
        Assert.Equal(before + GameSettings.I.LoseCoinAmount, App.I.UserCoins);
        Assert.False(rows[0].CoinDisplay.GameObject.ActiveSelf);
        Assert.Equal("+ " + GameSettings.I.LoseCoinAmount, rows[1].CoinDisplay.Value);
    }

    [Fact]
    public void Four_rows_fit_between_the_race_time_under_the_headline_and_the_buttons()
    {
        var racers = new[] { Racer(PlayerType.Player, "Me"), Racer(PlayerType.Bot, "Aiko"), Racer(PlayerType.Bot, "Otto"), Racer(PlayerType.Bot, "Zola") };
        DomainEvents.Raise(new OnGameStarted());
        // 65.25 s is one minute and 5.25 s, which gives the "1:05.25" expected below.
        Run(65.25f);
        Ending(racers[3]);
        Frame();
        Assert.Equal(LocaleStringSettings.I.Format(LocaleStringKey.RaceTime, "1:05.25"), m_display.TimeText);
        var rows = m_display.Rows.Select(r => r.Cell.GetComponent<RectTransform>()!.ScreenRect).ToList();
        Assert.Equal(4, m_display.Rows.Count(r => r.Cell.ActiveSelf));
        var banner = m_display.LoseObject!.GetComponent<RectTransform>()!.ScreenRect;
        var time = GameObject.Find("Time")!.GetComponent<RectTransform>()!.ScreenRect;
        // Y grows upwards: Max.Y is a top edge and Min.Y a bottom one, so one thing lies under
        // another when its top is no higher than the other's bottom. Edges may touch.
        Assert.True(time.Max.Y <= banner.Min.Y, $"the time {time} under the headline {banner}");
        var headline = time;
        var buttons = new[] { ResultsDisplay.LEAVE_BUTTON, ResultsDisplay.PLAY_AGAIN_BUTTON }
            .Select(n => GameObject.Find(n)!.GetComponent<RectTransform>()!.ScreenRect).ToList();
        var panel = m_display.Panel!.GetComponent<RectTransform>()!.ScreenRect;
        // Rows run from top to bottom, so each is also compared with the one before it. Checking
        // them all against headline, buttons and panel shows that a full list of four fits.
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.True(rows[i].Max.Y <= headline.Min.Y, $"row {i} {rows[i]} under the headline {headline}");
            Assert.All(buttons, b => Assert.True(rows[i].Min.Y >= b.Max.Y, $"row {i} {rows[i]} over a button {b}"));
            Assert.True(rows[i].Min.X >= panel.Min.X && rows[i].Max.X <= panel.Max.X, $"row {i} {rows[i]} outside the panel {panel}");
            if (i > 0) Assert.True(rows[i].Max.Y <= rows[i - 1].Min.Y, $"rows {i - 1} and {i} overlap");
        }
    }

    [Fact]
    public void A_race_of_bots_alone_is_only_watched_nothing_is_paid_or_recorded()
    {
        // App.I may be null here, which counts as 0 coins; the same expression is used after the
        // race, so both readings compare.
        int coins = App.I?.UserCoins ?? 0;
        var bots = new[] { Racer(PlayerType.Bot, "Aiko"), Racer(PlayerType.Bot, "Otto") };
        Ending(bots[1]);
        // Three seconds in which a late payment, record or coin bar request would show up.
        Run(3f);
        Assert.Equal(0, PlayerRecordManager.PlayerRecord.PlayCount);
        Assert.Equal(coins, App.I?.UserCoins ?? 0);
        // With no own racer there is neither win nor loss, so the tutorial's headline object is
        // shown in place of both.
        Assert.True(m_display.TutorialObject!.ActiveSelf);
        Assert.False(m_display.LoseObject!.ActiveSelf || m_display.WinObject!.ActiveSelf);
        Assert.Empty(m_coinRequests);
        Assert.DoesNotContain(m_display.Rows, r => r.CoinDisplay.GameObject.ActiveSelf);
        Assert.Equal(2, m_display.Rows.Count(r => r.Cell.ActiveSelf));
    }

    [Fact]
    public void The_tutorial_shows_its_own_headline_hides_play_again_and_pays_nothing()
    {
        GameManager.I.Match.JoinGameType = JoinGameType.Tutorial;
        var own = Racer(PlayerType.Player, "Me");
        int before = App.I!.UserCoins;

        // The player wins on purpose: an ordinary race would now show the win headline and pay the
        // reward.
        Ending(own);
        Run(6f);

        Assert.True(m_display.TutorialObject!.ActiveSelf);
        Assert.False(m_display.WinObject!.ActiveSelf);
        Assert.False(m_display.LoseObject!.ActiveSelf);
        Assert.False(m_display.RankObject!.ActiveSelf);
        Assert.False(m_display.PlayAgainButton!.GameObject.ActiveSelf);
        Assert.True(m_display.Buttons!.ActiveSelf);
        Assert.True(PlayerRecordManager.IsTutorialPassed);
        Assert.Equal(before, App.I.UserCoins);
        Assert.Empty(m_coinRequests);
        Assert.False(m_coinUI.IsVisible);

        // What was learnt instead of the racers, no race time, and the one button in the middle.
        Assert.True(m_display.LearntObject!.ActiveSelf);
        Assert.Contains(LocaleStringSettings.I.Get(LocaleStringKey.LearntPunch), m_display.LearntText);
        Assert.Equal("", m_display.TimeText);
        var panel = m_display.Panel!.GetComponent<RectTransform>()!.ScreenRect;
        var leave = m_display.LeaveButton!.GetComponent<RectTransform>()!.ScreenRect;
        // Compares the horizontal centres, left edge plus half the width, to one decimal place.
        Assert.Equal(panel.X + panel.Width / 2f, leave.X + leave.Width / 2f, 1);
    }

    [Fact]
    public void The_coin_bar_slides_in_rolls_to_the_stored_coins_after_the_wait_and_slides_out_again()
    {
        var own = Racer(PlayerType.Player, "Me");
        // Lifts the balance above a thousand so the text needs a thousands separator, which is
        // checked near the end.
        App.I!.UserItem.AddItem(ItemType.Coin, 0, 1200);
        App.I.SyncDisplayCoins();
        Run(1f);
        int shownBefore = App.I.UserCoins;
        // The invariant culture groups with commas, so the expected text does not depend on the
        // machine's language.
        Assert.Equal(shownBefore.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), m_coinUI.Amount!.Value);
        Assert.Equal(CoinUIController.HiddenPosition, m_coinUI.Position);

        Ending(own);
        var settings = GameSettings.I;
        // Slid in, but the count waits until the wait after the slide is over.
        Run(CoinUIController.SLIDE_TIME + settings.CoinUiWaitToGetCoinsTime - 0.1f);
        // The time now stands 0.1 s before the end of the wait: the bar is fully in, yet the
        // amount is still the old one.
        Assert.True(m_coinUI.IsVisible);
        Assert.Equal(CoinUIController.ShownPosition, m_coinUI.Position);
        Assert.Equal(shownBefore.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), m_coinUI.Amount.Value);

        // The first 0.1 s finishes the wait, then comes the rolling itself, and the last 0.1 s is
        // a margin.
        Run(0.1f + ItemAmountRollingDisplay.DEFAULT_ROLLING_TIME + 0.1f);
        int stored = App.I.UserCoins;
        Assert.Equal(shownBefore + settings.WinCoinAmount, stored);
        Assert.Equal(stored.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), m_coinUI.Amount.Value);
        Assert.Contains(",", m_coinUI.Amount.Value);
        Assert.True(m_coinUI.IsVisible);

        // Covers the wait before leaving and the slide out; the margin run above is the slack.
        Run(settings.CoinUiWaitToLeaveTime + CoinUIController.SLIDE_TIME);
        Assert.False(m_coinUI.IsVisible);
        Assert.Equal(CoinUIController.HiddenPosition, m_coinUI.Position);
        // One request to show and one to hide, with no repeats.
        Assert.Equal(new[] { true, false }, m_coinRequests.Select(r => r.IsVisible));
    }
}

public class RaceClockTests : GameTestBase
{
    /// <summary>
    /// Hundredths are cut off, not rounded: 42.375 gives 42.37, and 59.999 stays at 0:59.99 instead
    /// of reaching sixty seconds. 725.5 s is 12 minutes and 5.5 s; seconds are padded to two
    /// digits, minutes are not. Negative and NaN times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(42.375f, "0:42.37")]
    [InlineData(59.999f, "0:59.99")]
    [InlineData(60f, "1:00.00")]
    [InlineData(725.5f, "12:05.50")]
    [InlineData(-3f, "0:00.00")]
    [InlineData(float.NaN, "0:00.00")]
    public void The_time_reads_minutes_seconds_and_hundredths(float seconds, string shown) => Assert.Equal(shown, RaceClock.Format(seconds));

    [Fact]
    public void The_clock_runs_from_the_start_to_the_win_and_a_paused_local_race_does_not_count_the_pause()
    {
        var clock = new GameObject("Clock").AddComponent<RaceClock>();
        Frame();
        Frames(30);
        // Thirty frames have passed, but the clock must not count before the game has started.
        Assert.Equal(0f, clock.Seconds);
        DomainEvents.Raise(new OnGameStarted());
        Frames(60);
        Time.TimeScale = 0f;
        Frames(120);
        Time.TimeScale = 1f;
        Frames(60);
        DomainEvents.Raise(new OnPlayerWon(1, "a", CharacterType.Alpace, PetType.None));
        Frames(60);
        // Sixty frames before the pause and sixty after it make 120, or 2 s. The 30 before the
        // start, the 120 paused ones and the 60 after the win add nothing.
        Assert.Equal(2f, clock.Seconds, 2);
        Assert.True(clock.HasFinished);
    }

    [Fact]
    public void The_corner_label_shows_the_running_time_on_drawn_frames_and_catches_up_after_undrawn_ones()
    {
        var label = new GameObject("Time").AddComponent<Text>();
        var clock = new GameObject("Clock").AddComponent<RaceClock>();
        clock.Configure(label);
        Frame();
        DomainEvents.Raise(new OnGameStarted());
        // The clock goes on counting while nothing is drawn, but the label is not written, so it
        // stays empty below.
        EngineLoop.RenderEnabled = false;
        Frames(60);
        Assert.Equal("", label.Value);
        EngineLoop.RenderEnabled = true;
        Frame();
        Assert.Equal(RaceClock.Format(clock.Seconds), label.Value);
        // Sixty undrawn frames and one drawn make 61/60, about 1.017 s; the short prefix leaves
        // room for a small difference.
        Assert.StartsWith("0:01.0", label.Value);
    }
}
