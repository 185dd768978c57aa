using Engine;

/// <summary>
/// A race of bots alone (local play with a bot in every place) has no racer of the player's to follow:
/// the camera and the background follow the egg's holder instead, or while the egg lies loose the
/// racer furthest along, checked twice a second. The race's controls stay hidden.
/// </summary>
public sealed class BotRaceSpectator : Behaviour
{
    public const float RETARGET_SECONDS = 0.5f;

    private MatchContext? m_match;
    private DemoScene? m_target;
    private float m_nextCheck;
    private bool m_isFinished;

    public DemoScene? Target => m_target;

    private MatchContext Match => m_match ?? GameManager.I.Match;

    public static BotRaceSpectator Create(MatchContext match)
    {
        var spectator = new GameObject("BotRaceSpectator").AddComponent<BotRaceSpectator>();
        spectator.m_match = match;
        return spectator;
    }

    protected override void Awake()
    {
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
    }

    protected override void OnDestroy()
    {
        DomainEvents.Unregister<OnGameStarted>(HandleGameStarted);
        DomainEvents.Unregister<OnPlayerWon>(HandlePlayerWon);
    }

    /// <summary>Runs after the play scene has shown the controls for the start: nobody here uses them.</summary>
    public void HandleGameStarted(OnGameStarted e) => ContainerManager.I?.InputUIController?.SetInputButtonActive(false);

    public void HandlePlayerWon(OnPlayerWon e) => m_isFinished = true;

    protected override void Update()
    {
        if (m_isFinished || Time.CurrentTime < m_nextCheck) return;
        m_nextCheck = Time.CurrentTime + RETARGET_SECONDS;
        var target = ChooseTarget();
        if (target is null || target == m_target) return;
        if (m_target is { IsDestroyed: false } previous) Match.Scene.FollowLocalRacer(previous, false);
        m_target = target;
        Match.Scene.FollowLocalRacer(target, true);
    }

    private DemoScene? ChooseTarget()
    {
        if (Match.Gift?.CurrentOwner is { IsDestroyed: false } holder) return holder;
        DemoScene? leader = null;
        float best = float.NegativeInfinity;
        foreach (var racer in Match.Players)
        {
            if (racer.IsDestroyed) continue;
            float progress = Match.Progress.GetProgress(racer);
            if (progress > best)
            {
                best = progress;
                leader = racer;
            }
        }
        return leader;
    }
}
