using System.Collections;
using System.Numerics;
using Engine;
using R3;

/// <summary>
/// Stops a racer from sitting on the egg at the back of the field. The client deciding for the match
/// (the master client, or this one in local play) watches the holder: when it neither changed nor
/// advanced for the countdown and is last when it runs out, a saucer comes down on every client,
/// knocks the egg loose and drops it by the racer one place ahead of the last.
/// </summary>
public sealed class TrollKickerController : Behaviour, INetworkedRule
{
    public const float UFO_IN_SECONDS = 1.8f;
    public const float UFO_ATTACK_SECONDS = 0.2f;
    public const float UFO_OUT_SECONDS = 1f;
    public const float KICK_HIT_FORCE = 10f;
    public const float FOLLOW_FACTOR = 0.1f;
    public const float FOLLOW_SNAP_DISTANCE = 1f;
    private static readonly Vector3 KICK_HIT_DIRECTION = new(0f, 1f, 0f);
    private static readonly Vector3 KICK_LOSS_FORCE = new(0f, 10f, 0f);

    private float m_maxGiftProgress;
    private GameObject? m_ufoObject;
    private Animator? m_ufoStateMachine;
    private Vector3 m_ufoFollowCharacterOffset = new(0f, 8f, 0f);
    private Vector3 m_ufoFollowGiftOffset = new(0f, 4f, 0f);
    private Vector3 m_ufoFollowOffset = new(0f, 3f, 0f);
    private Transform? m_ufoFollowTarget;
    private bool m_isFollowing;
    private bool m_initialized;
    private IDisposable? m_countdown;
    private IDisposable? m_progressCheckLoop;
    private IDisposable? m_ownerChangeCheckLoop;
    private bool m_isGameStarted;
    private bool m_isGameEnd;
    private MatchContext? m_match;

    public float MaxGiftProgress => m_maxGiftProgress;
    public GameObject? UfoObject => m_ufoObject;
    public bool Initialized => m_initialized;
    public bool IsFollowing => m_isFollowing;
    public bool IsCountingDown => m_countdown is not null;
    /// <summary>Progress per racer, in enumeration order; the match's progress controller unless a test sets another.</summary>
    public Func<IReadOnlyDictionary<DemoScene, float>?> ProgressSource { get; set; } = ReadMapProgress;

    /// <summary>The match the kicker watches: the one the play scene gives it, otherwise the process's.</summary>
    public MatchContext Match { get => m_match ?? GameManager.I.Match; set => m_match = value; }

    private bool IsLocal => Match.IsLocalPlayOrTutorial;
    private bool IsMaster => Match.IsMasterClient;
    private bool Decides => Match.Decides;

    /// <summary>The kicker's call to the room: its link's (a test may give its own).</summary>
    public ITrollKickerRemoteCalls? RemoteCalls { get; set; }

    private ITrollKickerRemoteCalls Calls => RemoteCalls ?? throw new InvalidOperationException("The troll kicker has no link; its kick cannot reach the room.");

    /// <summary>Adds the kicker with its saucer and its link to the scene.</summary>
    public static TrollKickerController Build(MatchContext match)
    {
        var go = new GameObject("Troll Kicker");
        var kicker = go.AddComponent<TrollKickerController>();
        kicker.Match = match;
        go.AddComponent<TrollKickerNetworkLink>();
        var (ufo, animator) = UfoTemplate.Build(go.Transform);
        kicker.Configure(ufo, animator);
        NetworkLinks.Check(go, "the troll kicker");
        return kicker;
    }

    public void Configure(GameObject ufo, Animator animator)
    {
        m_ufoObject = ufo;
        m_ufoStateMachine = animator;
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
        StopWatch();
    }

    public void HandleGameStarted(OnGameStarted e)
    {
        m_isGameStarted = true;
        m_isGameEnd = false;
        if (Decides) Initialize();
    }

    public void HandlePlayerWon(OnPlayerWon e)
    {
        m_isGameEnd = true;
        StopWatch();
    }

    /// <summary>This client became the master client: during the race the watch moves here.</summary>
    public void TakeOverAsMaster()
    {
        if (m_isGameStarted && !m_isGameEnd) Initialize();
    }

    public void Initialize()
    {
        if (Match.IsTutorial || m_initialized) return;
        DemoScene? watchedOwner = null;
        bool first = true;
        m_ownerChangeCheckLoop = Observable.EveryUpdate().Subscribe(_ =>
        {
            var owner = Match.Gift?.CurrentOwner;
            if (!first && ReferenceEquals(owner, watchedOwner)) return;
            first = false;
            watchedOwner = owner;
            m_maxGiftProgress = 0f;
            StartCountdown();
        });
        var settings = GameSettings.I;
        m_progressCheckLoop = Observable.Interval(TimeSpan.FromSeconds(settings.AntitrollProgressCheckSeconds)).Subscribe(_ => CheckHolderProgress());
        m_initialized = true;
    }

    private void CheckHolderProgress()
    {
        if (Match.Gift?.CurrentOwner is not { } owner) return;
        var progresses = ProgressSource();
        if (progresses is null || !progresses.TryGetValue(owner, out float p)) return;
        if (p > m_maxGiftProgress + GameSettings.I.AntitrollGiftProgressMinIncrement)
        {
            m_maxGiftProgress = p;
            StartCountdown();
        }
    }

    public void StartCountdown()
    {
        m_countdown?.Dispose();
        m_countdown = Observable.Timer(TimeSpan.FromSeconds(GameSettings.I.AntitrollCountdownSeconds)).Subscribe(_ => ExecuteCountdown());
    }

    public void ExecuteCountdown()
    {
        m_countdown?.Dispose();
        m_countdown = null;
        var owner = Match.Gift?.CurrentOwner;
        var ordered = OrderedProgress();
        if (owner is null || ordered.Count == 0 || !ReferenceEquals(ordered[^1], owner))
        {
            StartCountdown();
            return;
        }
        if (IsLocal) PerformMinimalTrollKickSequence();
        else Calls.SendStartTrollKickSequence();
    }

    /// <summary>The master client's kick (its link takes it from the master client only).</summary>
    public void RPCStartTrollKickSequence() => PerformMinimalTrollKickSequence();

    public void PerformMinimalTrollKickSequence() => StartSequence(KickSequence());

    private IEnumerator KickSequence()
    {
        var gift = Match.Gift;
        var holder = gift?.CurrentOwner;
        m_ufoObject?.SetActive(true);
        if (holder is not null) SetFollow(holder.Transform, m_ufoFollowCharacterOffset);
        // The saucer appears over its target rather than flying in from where it last left.
        if (m_ufoObject is not null && m_ufoFollowTarget is not null) m_ufoObject.Transform.Position = m_ufoFollowTarget.Position + m_ufoFollowOffset;
        m_ufoStateMachine?.Play(nameof(AnimationClip.Animation_UFO_In));
        yield return Wait.Seconds(UFO_IN_SECONDS);

        if (gift is { IsDestroyed: false }) SetFollow(gift.Transform, m_ufoFollowGiftOffset);
        if (holder is { IsDestroyed: false })
        {
            // The holder hits itself: it is stunned and earns no dash energy.
            if (IsLocal) holder.OnPlayerAttacked(KICK_HIT_DIRECTION, KICK_HIT_FORCE, false);
            else if (IsMaster) holder.SendAttack(holder.ViewId, KICK_HIT_DIRECTION, KICK_HIT_FORCE, false);
        }
        yield return Wait.Seconds(UFO_ATTACK_SECONDS);

        if (Decides && gift is { IsDestroyed: false })
        {
            // Forces the loss also when the holder dodged the hit by squatting.
            gift.TryLostByPlayer(KICK_LOSS_FORCE);
            var ordered = OrderedProgress();
            int index = Math.Min(Math.Max(0, Match.Players.Count - 2), ordered.Count - 1);
            gift.TryRespawnAtPlayer(index >= 0 ? ordered[index] : null);
        }
        m_ufoStateMachine?.Play(nameof(AnimationClip.Animation_UFO_Out));
        yield return Wait.Seconds(UFO_OUT_SECONDS);

        UnsetFollow();
        m_ufoObject?.SetActive(false);
        DomainEvents.Raise(new OnTrollerKickerTriggered());
    }

    /// <summary>Highest progress first; the sort is stable, so among equal values the entry enumerated last stays last.</summary>
    private List<DemoScene> OrderedProgress()
    {
        var progresses = ProgressSource();
        if (progresses is null) return new List<DemoScene>();
        return progresses.OrderByDescending(p => p.Value).Select(p => p.Key).ToList();
    }

    private static IReadOnlyDictionary<DemoScene, float>? ReadMapProgress()
    {
        // Reading the singleton would create an empty one; a scene without a map has no progress.
        var controller = MapProgressController.IsAwakened ? MapProgressController.I : null;
        if (controller is null) return null;
        controller.UpdatePlayerProgresses();
        return controller.PlayerProgresses;
    }

    public void SetFollow(Transform target, Vector3 offset)
    {
        m_ufoFollowTarget = target;
        m_ufoFollowOffset = offset;
        m_isFollowing = true;
    }

    public void UnsetFollow() => m_isFollowing = false;

    protected override void LateUpdate()
    {
        if (!m_isFollowing || m_ufoObject is null || m_ufoFollowTarget is not { IsDestroyed: false } target) return;
        var goal = target.Position + m_ufoFollowOffset;
        var ufo = m_ufoObject.Transform;
        var eased = Vector3.Lerp(ufo.Position, goal, FOLLOW_FACTOR);
        ufo.Position = Vector3.Distance(eased, goal) <= FOLLOW_SNAP_DISTANCE ? goal : eased;
    }

    private void StopWatch()
    {
        m_countdown?.Dispose();
        m_progressCheckLoop?.Dispose();
        m_ownerChangeCheckLoop?.Dispose();
        m_countdown = m_progressCheckLoop = m_ownerChangeCheckLoop = null;
        m_initialized = false;
    }
}
