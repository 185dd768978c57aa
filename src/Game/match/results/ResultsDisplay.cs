/*
 * Builds the result panel once, hidden, and then fills and reveals it in stages as the race ends.
 * Build creates each headline, row, label and button up front, so the later calls only switch
 * objects on or off and set texts. Initialize comes first: it reads the racers from the current
 * match and chooses between the race and tutorial layouts. SetRaceTime then adds the time, PlayIn
 * pops the panel in with its buttons, and SetReward puts the coins on a row that Initialize has
 * marked. ResultsController makes these calls and listens to the two buttons.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The result panel on the right half of the screen (the ending stage frames the winner on the left):
/// a headline for a win, a loss or the finished tutorial, one row per racer, and the buttons home.
/// </summary>
public sealed class ResultsDisplay : Behaviour
{
    public const string LEAVE_BUTTON = "LeaveButton";
    public const string PLAY_AGAIN_BUTTON = "PlayAgainButton";
    /// <summary>A room holds at most this many racers; the list has a row for each.</summary>
    public const int ROW_COUNT = 4;
    public const float IN_TIME = 0.45f;
    // Four rows fit between the headline and the buttons.
    private const float ROW_HEIGHT = 76f;
    /// <summary>
    /// Distance from one row's top to the next: 84 less the 76 of the row leaves a gap of 8, and
    /// four rows take 336 in the rank area.
    /// </summary>
    private const float ROW_PITCH = 84f;
    private const float IN_START_SCALE = 0.6f;
    // The two buttons side by side; alone (the tutorial) the leave button sits in the middle.
    private const float LEAVE_OFFSET = 170f;

    /// <summary>
    /// The references below stay null until Build assigns them, which is why the instance methods
    /// check them before use.
    /// </summary>
    private GameObject? m_panel;
    private Button? m_playAgainButton;
    private Button? m_leaveButton;
    private GameObject? m_buttons;
    private GameObject? m_rankObject;
    private GameObject? m_winObject;
    private GameObject? m_loseObject;
    private GameObject? m_tutorialObject;
    private Text? m_timeText;
    private GameObject? m_learntObject;
    private Text? m_learntText;
    /// <summary>
    /// Kept apart from the button because Initialize moves it between the side and the middle.
    /// </summary>
    private RectTransform? m_leaveRect;
    /// <summary>
    /// Filled only by Build; a row's index here is also the index of its racer in the match's
    /// player list.
    /// </summary>
    private readonly List<ResultPlayerDisplay> m_resultPlayerDisplays = new();

    /// <summary>
    /// Needs a display made by Build: the button is not checked, so reading this event earlier
    /// throws.
    /// </summary>
    public UIEvent OnLeaveButtonClicked => m_leaveButton!.OnClick;
    public UIEvent OnPlayAgainButton => m_playAgainButton!.OnClick;
    /// <summary>
    /// Holds all ROW_COUNT rows, unused ones too; a row is in use only while its Cell is active.
    /// </summary>
    public IReadOnlyList<ResultPlayerDisplay> Rows => m_resultPlayerDisplays;
    public GameObject? Panel => m_panel;
    public GameObject? WinObject => m_winObject;
    public GameObject? LoseObject => m_loseObject;
    public GameObject? TutorialObject => m_tutorialObject;
    public GameObject? RankObject => m_rankObject;
    public Button? PlayAgainButton => m_playAgainButton;
    public Button? LeaveButton => m_leaveButton;
    /// <summary>"Time 1:05.32" under the headline, empty when the race had no time.</summary>
    public string TimeText => m_timeText is { } t && t.GameObject.ActiveInHierarchy ? t.Value : "";
    /// <summary>The tutorial's list of what was learnt.</summary>
    public string LearntText => m_learntText?.Value ?? "";
    public GameObject? LearntObject => m_learntObject;
    public GameObject? Buttons => m_buttons;

    /// <summary>Builds the hidden panel on a canvas.</summary>
    public static ResultsDisplay Build(Transform canvas)
    {
        var panel = UiStyle.Panel(canvas, "Results", new Vector2(0.76f, 0.5f), new Vector2(780, 760), new Vector2(0, -20));
        panel.GameObject.AddComponent<FitInsideCanvas>();
        var display = panel.GameObject.AddComponent<ResultsDisplay>();
        // The component sits on the panel's own object, so scaling its Transform in PlayIn scales
        // the whole panel.
        display.m_panel = panel.GameObject;
        // The three headlines share one place at the top, all start hidden, and Initialize shows
        // one. Their labels are looked up here, once, not each time the panel opens.
        display.m_winObject = Headline(panel.Transform, "Win", LocaleStringSettings.I.Get(LocaleStringKey.Win), UiStyle.Yellow);
        display.m_loseObject = Headline(panel.Transform, "Lose", LocaleStringSettings.I.Get(LocaleStringKey.Lose), UiStyle.Teal);
        display.m_tutorialObject = Headline(panel.Transform, "Tutorial", LocaleStringSettings.I.Get(LocaleStringKey.Complete), UiStyle.Yellow);
        // The text gets a rect of its own as parent; SetRaceTime shows or hides the time through
        // that parent.
        var timeRect = UIBuilder.CreateRect(panel.Transform, "Time", new Vector2(0.5f, 1f), new Vector2(680, 64), new Vector2(0, -200));
        display.m_timeText = UIBuilder.CreateText(timeRect.Transform, "Text", "", 46f, UiStyle.Brown);
        display.m_timeText.Wrap = false;
        timeRect.GameObject.SetActive(false);

        var rank = UIBuilder.CreateRect(panel.Transform, "Rank", new Vector2(0.5f, 1f), new Vector2(700, ROW_COUNT * ROW_PITCH), new Vector2(0, -272));
        display.m_rankObject = rank.GameObject;
        for (int i = 0; i < ROW_COUNT; i++)
            display.m_resultPlayerDisplays.Add(Row(rank.Transform, i));

        // The tutorial lists what the player can do now where a race lists its racers.
        var learnt = UIBuilder.CreateRect(panel.Transform, "Learnt", new Vector2(0.5f, 1f), new Vector2(680, 380), new Vector2(0, -220));
        display.m_learntObject = learnt.GameObject;
        var heading = UIBuilder.CreateRect(learnt.Transform, "Heading", new Vector2(0.5f, 1f), new Vector2(680, 64), new Vector2(0, 0));
        UIBuilder.CreateText(heading.Transform, "Text", LocaleStringSettings.I.Get(LocaleStringKey.TutorialLearnt), 46f, UiStyle.Brown, TextAnchor.MiddleLeft).Wrap = false;
        var list = UIBuilder.CreateRect(learnt.Transform, "List", new Vector2(0.5f, 1f), new Vector2(660, 300), new Vector2(10, -74));
        display.m_learntText = UIBuilder.CreateText(list.Transform, "Text", "", 40f, UiStyle.Brown, TextAnchor.UpperLeft);
        display.m_learntText.LineSpacing = 1.15f;
        // The lessons overlap the area of the rows, so only one of the two may be visible;
        // Initialize switches them in opposite directions.
        learnt.GameObject.SetActive(false);

        var buttons = UIBuilder.CreateRect(panel.Transform, "Buttons", new Vector2(0.5f, 0.1f), new Vector2(720, 120), new Vector2(0, -30));
        display.m_buttons = buttons.GameObject;
        // The buttons' centres lie at -170 and 170, 340 apart; at a width of 300 each, that leaves
        // 40 between them.
        display.m_leaveButton = UiStyle.Button(buttons.Transform, LEAVE_BUTTON, LocaleStringSettings.I.Get(LocaleStringKey.Leave), "Red", UiStyle.Rose,
            new Vector2(0.5f, 0.5f), new Vector2(300, 110), new Vector2(-LEAVE_OFFSET, 0), 48f);
        display.m_leaveRect = display.m_leaveButton.GetComponent<RectTransform>();
        display.m_playAgainButton = UiStyle.Button(buttons.Transform, PLAY_AGAIN_BUTTON, LocaleStringSettings.I.Get(LocaleStringKey.QuickPlay), "Yellow", UiStyle.Yellow,
            new Vector2(0.5f, 0.5f), new Vector2(300, 110), new Vector2(170, 0), 48f);
        // Stays hidden after Initialize as well, so the player cannot leave or replay from the
        // panel until PlayIn.
        buttons.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
        return display;
    }

    /// <summary>Fills the rows in the order of the racer list and picks the headline for the local player.</summary>
    public void Initialize(int winnerId)
    {
        m_panel?.SetActive(true);
        var players = GameManager.I.Match.Players;
        bool tutorial = GameManager.I.Match.IsTutorial;
        // Extra racers only cause a warning, since the loop below runs over the rows and not over
        // the racers.
        if (players.Count > m_resultPlayerDisplays.Count)
            Debug.LogWarning($"The result list has {m_resultPlayerDisplays.Count} rows for {players.Count} racers; the rest are not listed.");
        for (int i = 0; i < m_resultPlayerDisplays.Count; i++)
        {
            var row = m_resultPlayerDisplays[i];
            // Rows past the end of the racer list get null and are hidden: with two racers, rows 2
            // and 3 go away.
            var racer = i < players.Count ? players[i] : null;
            row.Cell.SetActive(racer is not null);
            // A hidden row keeps its earlier name and marks, so readers of the marks must check
            // the cell too, as SetReward does.
            if (racer is null) continue;
            row.Name.Value = racer.PlayerNickName;
            row.IsWinnerIcon.SetActive(racer.ViewId == winnerId);
            row.SelfNameBG.SetActive(racer.IsPlayerAndMine);
            // The coins wait for SetReward, which therefore has to come after this method.
            row.CoinDisplay.GameObject.SetActive(false);
        }
        // Null when no racer belongs to this client; won is then false whatever the winner's id.
        var local = players.FirstOrDefault(p => p.IsPlayerAndMine);
        bool won = local is not null && local.ViewId == winnerId;
        // Nobody of the player's raced (bots alone): the race is just over, neither won nor lost.
        bool watched = local is null && !tutorial;
        // Exactly one headline ends up active. A tutorial or a watched race shows the "Complete"
        // one; otherwise won decides between win and lose, and won cannot be true in a watched
        // race.
        m_winObject?.SetActive(won && !tutorial);
        m_loseObject?.SetActive(!won && !tutorial && !watched);
        m_tutorialObject?.SetActive(tutorial || watched);
        GameManager.I.PlaySound(won || watched ? Sound.Win : Sound.Lose);
        m_rankObject?.SetActive(!tutorial);
        m_playAgainButton?.GameObject.SetActive(!tutorial);
        // The tutorial hides the play again button, so the leave button moves from x = -170 to 0.
        if (m_leaveRect is not null) m_leaveRect.AnchoredPosition = new Vector2(tutorial ? 0f : -LEAVE_OFFSET, 0f);
        m_learntObject?.SetActive(tutorial);
        if (tutorial && m_learntText is not null) m_learntText.Value = string.Join("\n", Learnt().Select(l => "・ " + l));
    }

    /// <summary>The race's time under the headline ("Time 1:05.32"); nothing for a race without one.</summary>
    public void SetRaceTime(float seconds)
    {
        if (m_timeText is null) return;
        // RaceClock gives 0 for a race that never started, which hides the label instead of
        // showing "0:00.00".
        bool shown = seconds > 0f && !GameManager.I.Match.IsTutorial;
        m_timeText.Transform.Parent!.GameObject.SetActive(shown);
        // For 65.32 seconds, RaceClock.Format counts 6532 hundredths and gives "1:05.32", which
        // the localised pattern then wraps.
        if (shown) m_timeText.Value = LocaleStringSettings.I.Format(LocaleStringKey.RaceTime, RaceClock.Format(seconds));
    }

    /// <summary>The lessons of the tutorial's boards the player went past, in the course's order (all of them when none is found).</summary>
    public static IEnumerable<string> Learnt()
    {
        // The order of this table sets the order of the lines; the order in which the boards are
        // found does not matter.
        var lessons = new (TutorialProgress board, LocaleStringKey text)[]
        {
            (TutorialProgress.StartBoard, LocaleStringKey.LearntRun), (TutorialProgress.PunchBoard, LocaleStringKey.LearntPunch),
            (TutorialProgress.SlowGrassBoard, LocaleStringKey.LearntGrass), (TutorialProgress.IceBoard, LocaleStringKey.LearntIce),
            (TutorialProgress.DashBoard, LocaleStringKey.LearntDash),
        };
        var boards = GameObject.FindObjectsOfType<TutorialNoticeTrigger>();
        // A set, so several triggered boards with the same progress still give one line.
        var passed = boards.Where(b => b.IsTriggered).Select(b => b.Progress).ToHashSet();
        // With the punch and ice boards triggered, only those two lessons come back, punch first.
        // A triggered board without an entry in the table adds no line, yet still counts as found,
        // so it turns off the fallback to the full list.
        return lessons.Where(l => passed.Count == 0 || passed.Contains(l.board)).Select(l => LocaleStringSettings.I.Get(l.text));
    }

    /// <summary>"Animation_Result_In": the panel pops in and the buttons become available.</summary>
    public void PlayIn()
    {
        m_panel?.SetActive(true);
        m_buttons?.SetActive(true);
        // The small scale must be set before the tween starts, as the tween only names its end,
        // full size. OutBack overshoots that size briefly before settling, which makes the pop.
        Transform.LocalScale = new Vector3(IN_START_SCALE, IN_START_SCALE, 1f);
        Tweens.Scale(this, Transform, Vector3.One, IN_TIME, Ease.OutBack);
    }

    /// <summary>The reward goes on the local player's own row (the marked one), else on the first.</summary>
    public void SetReward(int amount)
    {
        // Both checks are needed: a hidden row may still carry the mark from an earlier fill.
        // Without a marked row the first one is taken, even if its cell is hidden.
        var row = m_resultPlayerDisplays.FirstOrDefault(r => r.Cell.ActiveSelf && r.SelfNameBG.ActiveSelf) ?? m_resultPlayerDisplays.FirstOrDefault();
        row?.CoinDisplay.Perform(amount);
    }

    /// <summary>
    /// Makes one hidden banner with an outlined label. If the banner sprite is not found, a plain
    /// rose image stands in; with a sprite the tint is white, which leaves its own colours
    /// unchanged.
    /// </summary>
    private static GameObject Headline(Transform panel, string name, string label, Color colour)
    {
        var sprite = Resources.Load<Sprite>("UI/Banner");
        var banner = UIBuilder.CreateImage(panel, name, new Vector2(0.5f, 1f), new Vector2(680, 150), new Vector2(0, -40),
            sprite is null ? UiStyle.Rose : Color.White, sprite, sprite?.HasBorder == true ? Engine.ImageType.Sliced : Engine.ImageType.Simple);
        var text = UIBuilder.CreateText(banner.Transform, "Text", label, 88f, colour);
        text.OutlineColor = UiStyle.Brown;
        text.OutlineWidth = 6f;
        banner.GameObject.SetActive(false);
        return banner.GameObject;
    }

    /// <summary>
    /// Builds one row with an empty name and everything switched off, for Initialize to fill. Each
    /// sprite has a flat colour to fall back on.
    /// </summary>
    private static ResultPlayerDisplay Row(Transform rank, int index)
    {
        var rowSprite = Resources.Load<Sprite>("UI/Row");
        var selfSprite = Resources.Load<Sprite>("UI/Row_Self");
        // Rows hang down from the top of the rank area: index 0 at y = 0, index 2 at -168.
        var cell = UIBuilder.CreateImage(rank, $"Row_{index}", new Vector2(0.5f, 1f), new Vector2(680, ROW_HEIGHT), new Vector2(0, -index * ROW_PITCH),
            rowSprite is null ? UiStyle.Cream : Color.White, rowSprite, Sliced(rowSprite));
        // Drawn under the rest of the row: the local player's highlight.
        var self = UIBuilder.CreateImage(cell.Transform, "SelfNameBG", new Vector2(0.5f, 0.5f), new Vector2(680, ROW_HEIGHT), Vector2.Zero,
            selfSprite is null ? UiStyle.Yellow : Color.White, selfSprite, Sliced(selfSprite));
        var crownSprite = Resources.Load<Sprite>("UI/Icon_Crown");
        var crown = UIBuilder.CreateImage(cell.Transform, "IsWinnerIcon", new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(46, 0),
            crownSprite is null ? UiStyle.Yellow : Color.White, crownSprite);
        crown.PreserveAspect = true;
        var nameRect = UIBuilder.CreateRect(cell.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(320, 70), new Vector2(112, 0), new Vector2(0f, 0.5f));
        var name = UIBuilder.CreateText(nameRect.Transform, "Text", "", 44f, UiStyle.Brown, TextAnchor.MiddleLeft);

        var coins = UIBuilder.CreateRect(cell.Transform, "CoinDisplay", new Vector2(1f, 0.5f), new Vector2(230, 70), new Vector2(-130, 0));
        var coinSprite = Resources.Load<Sprite>("UI/Icon_Coin");
        UIBuilder.CreateImage(coins.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(56, 56), new Vector2(28, 0),
            coinSprite is null ? UiStyle.Yellow : Color.White, coinSprite).PreserveAspect = true;
        var coinText = UIBuilder.CreateText(coins.Transform, "Text", "", 44f, UiStyle.Brown, TextAnchor.MiddleRight);
        // Placed on the rect that holds both icon and amount, so when Perform activates its own
        // object the two appear together.
        var coinDisplay = coins.GameObject.AddComponent<ResultCoinDisplay>();
        coinDisplay.Configure(coinText);

        self.GameObject.SetActive(false);
        crown.GameObject.SetActive(false);
        coins.GameObject.SetActive(false);
        cell.GameObject.SetActive(false);
        return new ResultPlayerDisplay(cell.GameObject, name, self.GameObject, crown.GameObject, coinDisplay);
    }

    /// <summary>
    /// Slicing needs a border to keep the corners unstretched; a missing sprite or one without a
    /// border is drawn simple.
    /// </summary>
    private static Engine.ImageType Sliced(Sprite? sprite) => sprite?.HasBorder == true ? Engine.ImageType.Sliced : Engine.ImageType.Simple;
}
