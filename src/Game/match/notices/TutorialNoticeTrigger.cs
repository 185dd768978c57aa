using Engine;
using R3;

/// <summary>
/// A tutorial sign board's area: shows its tutorial notice while a racer stands in it, logs the
/// step on the first entry and, at the dash board, unlocks the dash once. The egg-check board says
/// what to do about the egg from where it is: carry it on when held, grab it up ahead, or go back for
/// it; picking the egg up inside the area changes the notice at once.
/// </summary>
public sealed class TutorialNoticeTrigger : Behaviour, ITriggerReceiver2D
{
    private DemoScene? m_inside;
    private IDisposable? m_eggWatch;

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
        if (m_hasEggChecker) WatchEgg(racer);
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
        if (body.GetComponentInParent<DemoScene>() is not { IsBot: false } racer) return;
        if (racer == m_inside) StopWatchingEgg();
        DomainEvents.Raise(new RequestHideTutorialNotice());
    }

    protected override void OnDestroy() => StopWatchingEgg();

    /// <summary>The egg-check notice for a racer: the start text with the egg, otherwise where the egg is.</summary>
    public static NoticeType EggNotice(DemoScene racer, Engine.Transform? egg)
    {
        if (racer.OwnedGift.CurrentValue is not null) return NoticeType.TutorialStart;
        if (egg is null) return NoticeType.TutorailNoEgg;
        float along = racer.InputController?.CurrentDirection.X is { } x && x < 0f ? -1f : 1f;
        return (egg.Position.X - racer.Transform.Position.X) * along >= 0f ? NoticeType.TutorialEggAhead : NoticeType.TutorailNoEgg;
    }

    private void WatchEgg(DemoScene racer)
    {
        StopWatchingEgg();
        m_inside = racer;
        m_noticeType = EggNotice(racer, EggTransform());
        // Skip the current value: the entry shows the notice itself.
        m_eggWatch = racer.OwnedGift.Skip(1).Subscribe(_ =>
        {
            if (m_inside != racer || racer.IsDestroyed) return;
            m_noticeType = EggNotice(racer, EggTransform());
            DomainEvents.Raise(new RequestShowTutorialNotice(m_noticeType));
        });
    }

    /// <summary>The egg, or before the start its stand-in at the spawn.</summary>
    private static Engine.Transform? EggTransform()
    {
        var match = GameManager.I.Match;
        return match.OpeningGift is { IsDestroyed: false } opening && opening.GameObject.ActiveInHierarchy ? opening.Transform : match.Gift?.Transform;
    }

    private void StopWatchingEgg()
    {
        m_eggWatch?.Dispose();
        m_eggWatch = null;
        m_inside = null;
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
