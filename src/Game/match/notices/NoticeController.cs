using Engine;
using Orvane;
using R3;

/// <summary>
/// Shows the race notices: each type at most once per its limit time, none in the tutorial or after the
/// winner is announced. In the tutorial the boards show and hide one persistent tutorial notice instead;
/// one asked for during the countdown waits until "GO!" has faded, so the two never cover each other.
/// </summary>
public sealed class NoticeController : Behaviour
{
    private readonly Dictionary<NoticeType, IDisposable> m_noticeCycleTimers = new();
    private NoticeDisplay? m_tutorialNotice;
    private bool m_isGameFinished;
    private Transform? m_parent;
    private bool m_warnedNoTemplate;
    private bool m_countdownOver;
    private NoticeType? m_heldTutorialNotice;
    private IDisposable? m_release;

    public NoticeDisplay? TutorialNotice => m_tutorialNotice;
    public bool IsGameFinished => m_isGameFinished;

    /// <summary>The canvas (or any UI parent) the notices are placed under.</summary>
    public void Configure(Transform parent) => m_parent = parent;

    protected override void Awake()
    {
        DomainEvents.Register<RequestShowNotice>(HandleRequestShowNotice);
        DomainEvents.Register<RequestShowTutorialNotice>(HandleRequestShowTutorialNotice);
        DomainEvents.Register<RequestHideTutorialNotice>(HandleRequestHideTutorialNotice);
        DomainEvents.Register<OnPlayerWon>(HandleOnPlayerWon);
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
    }

    protected override void OnDestroy()
    {
        DomainEvents.Unregister<RequestShowNotice>(HandleRequestShowNotice);
        DomainEvents.Unregister<RequestShowTutorialNotice>(HandleRequestShowTutorialNotice);
        DomainEvents.Unregister<RequestHideTutorialNotice>(HandleRequestHideTutorialNotice);
        DomainEvents.Unregister<OnPlayerWon>(HandleOnPlayerWon);
        DomainEvents.Unregister<OnGameStarted>(HandleGameStarted);
        m_release?.Dispose();
        foreach (var timer in m_noticeCycleTimers.Values) timer.Dispose();
        m_noticeCycleTimers.Clear();
    }

    public void HandleRequestShowNotice(RequestShowNotice e)
    {
        // The limit is armed even when the notice is then not shown.
        bool allowed = CheckLimitTime(e.Type);
        if (!allowed || GameManager.I.Match.IsTutorial || m_isGameFinished) return;
        var notice = CreateNotice();
        notice?.Peform(GetDescription(e.Type), false);
    }

    public void HandleRequestShowTutorialNotice(RequestShowTutorialNotice e)
    {
        if (!m_countdownOver)
        {
            m_heldTutorialNotice = e.Type;
            return;
        }
        ShowTutorialNotice(e.Type);
    }

    /// <summary>The countdown's words are gone shortly after the start: the notice held meanwhile comes now.</summary>
    public void HandleGameStarted(OnGameStarted e)
    {
        m_release?.Dispose();
        m_release = Observable.Timer(TimeSpan.FromSeconds(OpeningPerformance.GO_SHOWN_SECONDS)).Subscribe(_ =>
        {
            m_countdownOver = true;
            if (m_heldTutorialNotice is { } held) ShowTutorialNotice(held);
            m_heldTutorialNotice = null;
        });
    }

    private void ShowTutorialNotice(NoticeType type)
    {
        if (m_tutorialNotice is null || m_tutorialNotice.IsDestroyed) m_tutorialNotice = CreateNotice();
        if (m_tutorialNotice is null) return;
        m_tutorialNotice.GameObject.SetActive(true);
        m_tutorialNotice.Peform(GetDescription(type), true);
    }

    public void HandleRequestHideTutorialNotice(RequestHideTutorialNotice e)
    {
        m_heldTutorialNotice = null;
        if (m_tutorialNotice is not null && !m_tutorialNotice.IsDestroyed) m_tutorialNotice.Hide();
    }

    /// <summary>The race is over: no more notices, and the tutorial's lesson makes way for the ending.</summary>
    public void HandleOnPlayerWon(OnPlayerWon e)
    {
        m_isGameFinished = true;
        m_heldTutorialNotice = null;
        if (m_tutorialNotice is { IsDestroyed: false, IsShown: true }) m_tutorialNotice.Hide();
    }

    /// <summary>True, and the type suppressed for its limit time, when the type is free; false while it is suppressed.</summary>
    public bool CheckLimitTime(NoticeType type)
    {
        if (m_noticeCycleTimers.ContainsKey(type)) return false;
        float limit = NoticeSettings.I.LimitTimeOf(type);
        // Present before subscribing: a timer that fires at once must find the entry to remove.
        m_noticeCycleTimers[type] = Disposable.Empty;
        var timer = Observable.Timer(TimeSpan.FromSeconds(limit)).Subscribe(_ => m_noticeCycleTimers.Remove(type));
        if (m_noticeCycleTimers.ContainsKey(type)) m_noticeCycleTimers[type] = timer;
        return true;
    }

    public bool IsSuppressed(NoticeType type) => m_noticeCycleTimers.ContainsKey(type);

    /// <summary>The text of the <see cref="LocaleStringKey"/> named like the notice type.</summary>
    public static string GetDescription(NoticeType type)
    {
        if (EnumHelper.Parse(type.ToString(), out LocaleStringKey key)) return LocaleStringSettings.I.Get(key);
        Debug.LogWarning($"Notice {type} has no text key of the same name.");
        return "";
    }

    private NoticeDisplay? CreateNotice()
    {
        var template = ResourceManager.I?.GetNotice();
        if (template is null)
        {
            if (!m_warnedNoTemplate) Debug.LogWarning("No notice template; race notices are not shown.");
            m_warnedNoTemplate = true;
            return null;
        }
        var go = m_parent is not null ? GameObject.Instantiate(template, m_parent) : GameObject.Instantiate(template);
        return go.GetComponent<NoticeDisplay>();
    }
}
