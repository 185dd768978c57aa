using System.Numerics;
using Engine;
using Orvane;
using R3;

/// <summary>
/// The loading screen before a race: a card for every racer, the countdown and a progress bar. Starting it
/// switches scene synchronisation on; when the countdown ends and the room's course is on every client
/// (<see cref="CanStartRace"/>) the master client loads the race and the others follow. The bar follows the countdown
/// unless something else reports progress through <see cref="SetProgress"/>; a course download shows on the bar and
/// in the line under it (<see cref="ShowDownload"/>).
/// </summary>
public sealed class LoadingView : Behaviour
{
    public const string NAME = "Loading";
    public const int CARD_COUNT = 4;
    private const float PROGRESS_WIDTH = 1100f;
    private const float CARD_SPACING = 390f;

    private GameObject? m_playerRoot;
    private Text? m_countDownText;
    private IDisposable? m_countDownProgress;
    private readonly List<RoomPlayerDisplay> m_playerDisplays = new();
    private CountDownTimer? m_loadingTimer;
    private Image? m_progressFill;
    private float m_progress;
    private bool m_hasExternalProgress;
    private Text? m_statusText;
    private bool m_isDownloading;
    private string m_amount = "";
    private bool m_isCountdownOver;
    private bool m_raceRequested;

    public string CountDownText => m_countDownText?.Value ?? "";
    public IReadOnlyList<RoomPlayerDisplay> PlayerDisplays => m_playerDisplays;
    public CountDownTimer? LoadingTimer => m_loadingTimer;
    /// <summary>0 to 1: how far loading has gone, as the bar shows it.</summary>
    public float Progress => m_progress;
    /// <summary>The line under the bar: the course download while it runs.</summary>
    public string StatusText => m_statusText?.Value ?? "";
    /// <summary>Asked by the master client once the countdown is over, every frame until it allows the race to load.</summary>
    public Func<bool> CanStartRace { get; set; } = () => true;

    public static LoadingView Build(Transform parent)
    {
        var root = LobbyUi.Screen(parent, NAME);
        var view = root.GameObject.AddComponent<LoadingView>();
        var players = LobbyUi.Rect(root.Transform, "Players", new Vector2(0.5f, 0.58f), new Vector2(1560, 460), Vector2.Zero);
        view.m_playerRoot = players.GameObject;
        for (int i = 0; i < CARD_COUNT; i++)
            RoomPlayerDisplay.Build(players.Transform, $"Card{i}", new Vector2(0.5f, 0.5f), new Vector2(340, 440), new Vector2((i - 1.5f) * CARD_SPACING, 0));
        view.m_countDownText = LobbyUi.Heading(root.Transform, "CountDown", "", 80f, new Vector2(0.5f, 0.2f), new Vector2(1400, 120), Vector2.Zero);
        var frameSprite = LobbyUi.Sprite("UI/ProgressBar_Frame");
        var frame = LobbyUi.Image(root.Transform, "Progress", new Vector2(0.5f, 0.1f), new Vector2(PROGRESS_WIDTH, 56), Vector2.Zero,
            frameSprite is null ? UiStyle.Cream : Color.White, frameSprite, Engine.ImageType.Sliced);
        var fillSprite = LobbyUi.Sprite("UI/ProgressBar_Fill");
        view.m_progressFill = LobbyUi.Image(frame.Transform, "Fill", new Vector2(0.5f, 0.5f), new Vector2(PROGRESS_WIDTH - 16, 40), Vector2.Zero,
            fillSprite is null ? UiStyle.Yellow : Color.White, fillSprite, Engine.ImageType.Filled);
        view.m_progressFill.FillMethod = FillMethod.Horizontal;
        view.m_statusText = LobbyUi.Heading(root.Transform, "Status", "", 40f, new Vector2(0.5f, 0.035f), new Vector2(1400, 60), Vector2.Zero);
        view.SetFill(0f);
        view.CollectCards();
        root.GameObject.SetActive(false);
        return view;
    }

    /// <summary>Takes the cards under the player root, inactive ones too, and hides them until there are racers to show.</summary>
    private void CollectCards()
    {
        m_playerDisplays.Clear();
        if (m_playerRoot is null) return;
        m_playerDisplays.AddRange(m_playerRoot.GetComponentsInChildren<RoomPlayerDisplay>(includeInactive: true));
        foreach (var card in m_playerDisplays) card.GameObject.SetActive(false);
    }

    public void Initialize(List<RoomPlayerModel> models)
    {
        GameManager.I.Match.Room.AutomaticallySyncScene = true;
        if (models.Count > m_playerDisplays.Count)
            Debug.LogWarning($"The loading screen has {m_playerDisplays.Count} cards for {models.Count} racers; the rest are not shown.");
        int shown = Math.Min(models.Count, m_playerDisplays.Count);
        for (int i = 0; i < shown; i++)
        {
            m_playerDisplays[i].GameObject.SetActive(true);
            m_playerDisplays[i].Display(models[i], false);
            // The racers stand in a row centred on the screen, however many there are.
            if (m_playerDisplays[i].GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2((i - (shown - 1) / 2f) * CARD_SPACING, 0);
        }

        m_loadingTimer?.Dispose();
        m_isCountdownOver = m_raceRequested = false;
        float seconds = GameSettings.I.LoadingTime;
        m_loadingTimer = new CountDownTimer(seconds, startCountDown: true, onTimeOutAction: () =>
        {
            m_isCountdownOver = true;
            TryStartRace();
        });
        m_countDownProgress?.Dispose();
        m_countDownProgress = m_loadingTimer.LeftMilliSeconds.Subscribe(ms =>
        {
            if (m_countDownText is not null && !m_isCountdownOver)
                m_countDownText.Value = LocaleStringSettings.I.Format(LocaleStringKey.LoadingMessage, SecondsLeft(ms));
            if (!m_hasExternalProgress) SetFill(seconds > 0f ? 1f - Math.Clamp(ms / (seconds * 1000f), 0f, 1f) : 1f);
        }).AddTo(this);
    }

    protected override void Update()
    {
        if (m_isCountdownOver) TryStartRace();
    }

    /// <summary>After the countdown: the master client loads the race once it may; everyone else is told what is awaited.</summary>
    private void TryStartRace()
    {
        if (m_raceRequested) return;
        if (GameManager.I.Match.IsMasterClient && CanStartRace())
        {
            m_raceRequested = true;
            RxEvents.Raise(new RequestChangeScene { SceneName = NetworkSettings.I.PlaySceneName });
            return;
        }
        if (m_countDownText is not null)
            m_countDownText.Value = LocaleStringSettings.I.Get(m_isDownloading ? LocaleStringKey.DownloadingCourse : LocaleStringKey.WaitingForRacers);
        RefreshStatus();
    }

    /// <summary>The course is being downloaded: the bar shows how far, the line under it says so with the amount.</summary>
    public void ShowDownload(IDownloadProgress progress)
    {
        m_isDownloading = true;
        SetProgress(progress.Progress);
        m_amount = MapDownloadView.Amount(progress);
        RefreshStatus();
    }

    /// <summary>The amount so far, said to be a course download while the heading still counts down (afterwards the heading says it).</summary>
    private void RefreshStatus()
    {
        if (m_statusText is null) return;
        m_statusText.Value = !m_isDownloading ? "" : m_isCountdownOver ? m_amount : LocaleStringSettings.I.Get(LocaleStringKey.DownloadingCourse) + "  " + m_amount;
    }

    /// <summary>The download is over (the course is here, or another one was chosen): the line under the bar clears.</summary>
    public void EndDownload()
    {
        if (!m_isDownloading) return;
        m_isDownloading = false;
        SetProgress(1f);
        RefreshStatus();
    }

    /// <summary>Whole seconds left: the milliseconds truncated, then divided by 1000.</summary>
    public static int SecondsLeft(float milliseconds) => Math.Max(0, (int)milliseconds / 1000);

    /// <summary>Loading progress from elsewhere (a download); from then on the bar shows it instead of the countdown.</summary>
    public void SetProgress(float value)
    {
        m_hasExternalProgress = true;
        SetFill(value);
    }

    private void SetFill(float value)
    {
        m_progress = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (m_progressFill is not null) m_progressFill.FillAmount = m_progress;
    }

    protected override void OnDestroy()
    {
        m_loadingTimer?.Dispose();
        m_loadingTimer = null;
    }
}
