using Engine;

/// <summary>
/// A tutorial sign board's area: shows its tutorial notice while a racer stands in it, logs the
/// step on the first entry and, at the dash board, unlocks the dash once.
/// </summary>
public sealed class TutorialNoticeTrigger : Behaviour, ITriggerReceiver2D
{
    private TutorialProgress m_progreass;
    private NoticeType m_noticeType;
    private bool m_hasEggChecker;
    private bool m_isDashTutorialTrigger;
    private bool m_isTriggered;

    public TutorialProgress Progress => m_progreass;
    public NoticeType NoticeType => m_noticeType;
    public bool IsTriggered => m_isTriggered;

    public void Configure(TutorialProgress progress, NoticeType noticeType, bool hasEggChecker, bool isDashTutorialTrigger)
    {
        m_progreass = progress;
        m_noticeType = noticeType;
        m_hasEggChecker = hasEggChecker;
        m_isDashTutorialTrigger = isDashTutorialTrigger;
    }

    public void OnTriggerEnter2D(Collider2D other) => OnBodyEntered(other.GameObject);

    public void OnTriggerExit2D(Collider2D other) => OnBodyExited(other.GameObject);

    public void OnBodyEntered(GameObject body)
    {
        // Bots pass the boards too; only a racer a player steers is being taught.
        if (body.GetComponentInParent<DemoScene>() is not { IsBot: false } racer) return;
        if (m_hasEggChecker)
            m_noticeType = racer.OwnedGift.CurrentValue is null ? NoticeType.TutorailNoEgg : NoticeType.TutorialStart;
        if (!m_isTriggered)
        {
            if (m_isDashTutorialTrigger) UnlockDash(ContainerManager.I?.InputUIController);
            GameManager.I.Match.TutorialLog.Log(m_progreass);
            m_isTriggered = true;
        }
        DomainEvents.Raise(new RequestShowTutorialNotice(m_noticeType));
    }

    public void OnBodyExited(GameObject body)
    {
        if (body.GetComponentInParent<DemoScene>() is not { IsBot: false }) return;
        DomainEvents.Raise(new RequestHideTutorialNotice());
    }

    /// <summary>Makes the dash button usable again (the tutorial starts with it off) and fills the dash once.</summary>
    private static void UnlockDash(InputUIController? input)
    {
        if (input is null) return;
        if (input.DashButtonObject.GetComponent<Button>() is { } button)
        {
            button.Interactable = true;
            button.Enabled = true;
        }
        input.AddDashEnergy += GameSettings.I.FullDashEnergy;
    }
}
