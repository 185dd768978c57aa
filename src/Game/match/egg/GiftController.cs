using System.Numerics;
using Engine;
using Orvane;
using R3;

/// <summary>
/// The race's egg: picked up by touch, carried by its holder, knocked loose when the holder is stunned,
/// pickable again after a cooldown, and brought back near the racer who lost it when left alone.
/// In local play and the tutorial every change happens here; in a networked match the master client
/// decides pickups and losses and runs the timers: it applies each change when it decides it, so its next decision
/// stands on it, and announces it to the others as a remote call (its own copy coming back is skipped by the link).
/// </summary>
public sealed class GiftController : Behaviour, IRacerEgg, IStreamedRule<GiftStreamState>
{
    public const float RESPAWN_TRACKING_FREEZE_SECONDS = 0.5f;
    /// <summary>How far from the egg, as the master client sees it, a racer it gives the egg to may be (late pictures of racers included).</summary>
    public const float CLAIM_REACH = 6f;
    /// <summary>No hit or kick knocks the egg away harder than this.</summary>
    public const float MAX_LOSS_FORCE = 60f;

    private float m_forceMultiplier = 100f;
    private float m_torqueMultiplier = 50f;
    private Vector3 m_ownedPositionOffset = new(-0.35f, 0.9f, 0f);
    private float m_lostGiftCooldownSeconds = 1f;
    private GiftTriggerController? m_triggerController;
    private Rigidbody2D? m_rigidBody;
    private Collider2D? m_collider;
    private SpriteRenderer? m_spriteRenderer;
    private Animator? m_animator;
    private DemoScene? m_currentOwner;
    private DemoScene? m_lastOwner;
    private readonly ReactiveProperty<GiftState> m_giftState = new(GiftState.Unowned);
    private IDisposable? m_cooldownTimer;
    private IDisposable? m_respawnTimer;
    private IDisposable? m_respawnNoticeTimer;
    private bool m_isGameEnd;
    private bool m_isGameStarted;
    private Vector3 m_fallbackRespawnPosition;
    private IDisposable? m_respawnStateWatch;
    private MatchContext? m_match;

    public DemoScene? CurrentOwner => m_currentOwner;
    public DemoScene? LastOwner => m_lastOwner;
    public ReadOnlyReactiveProperty<GiftState> State => m_giftState;
    public GiftTriggerController? TriggerController => m_triggerController;
    public Rigidbody2D? RigidBody => m_rigidBody;
    public Collider2D? SolidCollider => m_collider;
    public SpriteRenderer? SpriteRenderer => m_spriteRenderer;
    public bool IsGameStarted => m_isGameStarted;
    public float LostGiftCooldownSeconds { get => m_lostGiftCooldownSeconds; set => m_lostGiftCooldownSeconds = value; }
    /// <summary>Where the egg comes back when it has no racer to go to and there is no opening egg (its spawn point on the map).</summary>
    public Vector3 FallbackRespawnPosition { get => m_fallbackRespawnPosition; set => m_fallbackRespawnPosition = value; }
    /// <summary>The egg's calls to the room: its link's (a test may give its own).</summary>
    public IGiftRemoteCalls? RemoteCalls { get; set; }

    private IGiftRemoteCalls Calls => RemoteCalls ?? throw new InvalidOperationException($"The egg '{GameObject.Name}' has no link; its calls cannot reach the room.");

    /// <summary>The match the egg is in: the one it was configured with, otherwise the process's.</summary>
    public MatchContext Match { get => m_match ?? GameManager.I.Match; set => m_match = value; }

    private bool IsLocal => Match.IsLocalPlayOrTutorial;
    private bool IsMaster => Match.IsMasterClient;

    public void Configure(GiftTriggerController trigger, Rigidbody2D body, Collider2D solid, SpriteRenderer sprite, Animator animator)
    {
        m_triggerController = trigger;
        m_rigidBody = body;
        m_collider = solid;
        m_spriteRenderer = sprite;
        m_animator = animator;
    }

    protected override void Awake()
    {
        // Built in code the parts are configured before waking; otherwise they are found below.
        m_triggerController ??= GetComponentInChildren<GiftTriggerController>();
        m_rigidBody ??= GetComponent<Rigidbody2D>();
        m_collider ??= GetComponent<Collider2D>();
        m_spriteRenderer ??= GetComponentInChildren<SpriteRenderer>();
        m_animator ??= GetComponentInChildren<Animator>();
        if (m_triggerController is not null) m_triggerController.onTriggerEnterEvent += OnGiftTriggerEnter;
        DomainEvents.Register<OnGiftLost>(HandleOnGiftLost);
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
        DomainEvents.Register<RequestGiftRespawn>(HandleRequestGiftRespawn);
        DomainEvents.Register<OnPlayerDestroyed>(HandlePlayerDestroyed);
        Match.Egg = this;
        if (Match.Decides) WatchStateForRespawn();
        // Invisible and untouchable during the opening.
        SetVisibleAndTouchable(false);
    }

    protected override void OnDestroy()
    {
        if (m_triggerController is not null) m_triggerController.onTriggerEnterEvent -= OnGiftTriggerEnter;
        DomainEvents.Unregister<OnGiftLost>(HandleOnGiftLost);
        DomainEvents.Unregister<OnGameStarted>(HandleGameStarted);
        DomainEvents.Unregister<OnPlayerWon>(HandlePlayerWon);
        DomainEvents.Unregister<RequestGiftRespawn>(HandleRequestGiftRespawn);
        DomainEvents.Unregister<OnPlayerDestroyed>(HandlePlayerDestroyed);
        DisableRespawnTimers();
        m_cooldownTimer?.Dispose();
        Match.Release(this);
    }

    /// <summary>The client owning the egg's view runs its respawn timers; the current state applies at once.</summary>
    private void WatchStateForRespawn()
    {
        m_respawnStateWatch?.Dispose();
        m_respawnStateWatch = m_giftState.Subscribe(_ => ExecuteRespawnTimer()).AddTo(this);
    }

    /// <summary>
    /// This client became the master client: before the start the egg goes back to its spawn point; the timers move
    /// here. A cooldown the old master was timing is timed here again, and an egg still held by a racer who has gone
    /// (the old master's, say) is knocked loose for everyone.
    /// </summary>
    public void TakeOverAsMaster()
    {
        if (!m_isGameStarted) DomainEvents.Raise(new RequestMoveGiftToSpawnPoint());
        WatchStateForRespawn();
        if (m_isGameEnd) return;
        if (m_giftState.Value == GiftState.Cooldown) StartCooldown();
        else if (m_giftState.Value == GiftState.Owned && m_currentOwner is null or { IsDestroyed: true }) TryLostByPlayer(Vector3.Zero);
    }

    private void SetVisibleAndTouchable(bool on)
    {
        if (m_spriteRenderer is not null) m_spriteRenderer.Enabled = on;
        if (m_collider is not null) m_collider.Enabled = on;
        if (m_triggerController?.Collider is { } trigger) trigger.Enabled = on;
    }

    /// <summary>Half the egg picture's size in world units, for the on-screen test.</summary>
    private static readonly Vector2 VISIBLE_EXTENTS = new(0.4f, 0.48f);

    /// <summary>The egg's picture is shown and lies (at least partly) inside an active camera's view.</summary>
    /// <summary>The view owner's record: sprite shown, solid collider on, trigger on, animation running.</summary>
    public GiftStreamState CaptureState() => new(
        m_spriteRenderer?.Enabled ?? false,
        m_collider?.Enabled ?? false,
        m_triggerController?.Collider?.Enabled ?? false,
        m_animator?.GameObject.ActiveSelf ?? false);

    public void ApplyState(in GiftStreamState state)
    {
        if (m_spriteRenderer is not null) m_spriteRenderer.Enabled = state.Sprite;
        if (m_collider is not null) m_collider.Enabled = state.Solid;
        if (m_triggerController?.Collider is { } area) area.Enabled = state.Trigger;
        m_animator?.GameObject.SetActive(state.Animator);
    }

    /// <summary>The egg's picture is shown and lies (at least partly) inside an active camera's view.</summary>
    public bool IsVisible()
    {
        if (m_spriteRenderer is not { IsVisible: true }) return false;
        var p = new Vector2(Transform.Position.X, Transform.Position.Y);
        foreach (var camera in Camera.All)
        {
            if (!camera.IsActiveAndEnabled) continue;
            var view = camera.ViewRect;
            if (p.X + VISIBLE_EXTENTS.X >= view.X && p.X - VISIBLE_EXTENTS.X <= view.XMax
                && p.Y + VISIBLE_EXTENTS.Y >= view.Y && p.Y - VISIBLE_EXTENTS.Y <= view.YMax) return true;
        }
        return false;
    }

    public void HandleGameStarted(OnGameStarted e)
    {
        m_isGameEnd = false;
        SetVisibleAndTouchable(true);
        m_animator?.GameObject.SetActive(true);
        m_isGameStarted = true;
    }

    public void HandlePlayerWon(OnPlayerWon e)
    {
        m_isGameEnd = true;
        if (m_spriteRenderer is not null) m_spriteRenderer.Enabled = false;
        m_animator?.GameObject.SetActive(false);
    }

    // ---- pickup ----

    public void OnGiftTriggerEnter(Collider2D collider)
    {
        var racer = collider.GetComponent<DemoScene>();
        if (racer is null || racer.IsDestroyed || racer.State == CharacterState.Stunned) return;
        if (m_giftState.Value != GiftState.Unowned) return;
        if (IsLocal)
        {
            OwnByPlayerAndFollow(racer);
            DomainEvents.Raise(new OnGiftOwned());
            return;
        }
        Calls.SendMasterTryGiftOwned(racer.ViewId);
    }

    /// <summary>
    /// A claim to the master client: the first one for a racer that is here, not stunned and within reach of the egg
    /// wins; a claim that finds the egg taken is dropped. A racer the master client sees touch the egg claims it from
    /// this client's own trigger, so a claim refused for a late picture of the racer is made again when it arrives.
    /// </summary>
    public void RPCMasterTryGiftOwned(int ownerId)
    {
        if (!IsMaster || m_giftState.Value != GiftState.Unowned) return;
        var racer = FindRacer(ownerId);
        string? refusal = racer is null ? "there is no such racer"
            : racer.State == CharacterState.Stunned ? "the racer is stunned"
            : Vector3.Distance(racer.Transform.Position, Transform.Position) > CLAIM_REACH ? $"the racer is {Vector3.Distance(racer.Transform.Position, Transform.Position):0.#} units from the egg"
            : null;
        if (refusal is not null)
        {
            Debug.LogWarning($"Egg claim for racer {ownerId} refused: {refusal}.");
            return;
        }
        OwnByPlayerAndFollow(racer!);
        Calls.SendGiftOwned(ownerId);
    }

    /// <summary>The master client's decision, on the other clients (the master client applied it when it decided).</summary>
    public void RPCGiftOwned(int ownerId)
    {
        if (FindRacer(ownerId) is { } racer) SetOwnership(racer);
    }

    private DemoScene? FindRacer(int viewId) => Match.FindPlayer(viewId);

    public void OwnByPlayerAndFollow(DemoScene racer)
    {
        SetOwnership(racer);
        DisablePhysics();
        FollowPosition();
        Transform.LocalRotation = 0f;
    }

    public void SetOwnership(DemoScene racer)
    {
        m_cooldownTimer?.Dispose();
        m_cooldownTimer = null;
        m_lastOwner = m_currentOwner;
        m_currentOwner = racer;
        racer.OwnedGift.Value = this;
        m_giftState.Value = GiftState.Owned;
        if (racer.IsPlayerAndMine)
        {
            racer.StopSequence(racer.GetEggNoticeLoop);
            DomainEvents.Raise(new RequestShowNotice(NoticeType.SnatchedTheEgg));
        }
    }

    protected override void LateUpdate()
    {
        if (m_giftState.Value == GiftState.Owned && m_currentOwner is { IsDestroyed: false }) FollowPosition();
    }

    /// <summary>Sits at the holder's paw; the offset mirrors with the holder's facing.</summary>
    public void FollowPosition()
    {
        if (m_currentOwner is not { IsDestroyed: false } owner) return;
        float s = owner.CharacterTransform.LocalScale.X < 0f ? -1f : 1f;
        var p = owner.Transform.Position;
        Transform.Position = new Vector3(p.X + m_ownedPositionOffset.X * s, p.Y + m_ownedPositionOffset.Y, 0f);
    }

    // ---- loss ----

    /// <summary>
    /// The holder is knocked loose: here in local play and the tutorial; in a match the master client, which sees the
    /// same stun, announces it to all (the others wait for it, so every client loses the egg on one decision).
    /// </summary>
    public void TryLostByPlayer(Vector3 force)
    {
        if (m_isGameEnd) return;
        if (IsLocal) LostByPlayer(force);
        else if (IsMaster) Decide(() => DomainEvents.Raise(new OnGiftLost(force)), () => Calls.SendGiftLost(force));
    }

    /// <summary>The master client's way with an outcome: applied here first, so what it decides next sees it, then announced.</summary>
    private static void Decide(Action apply, Action announce)
    {
        apply();
        announce();
    }

    public void RPCGiftLost(Vector3 force) => DomainEvents.Raise(new OnGiftLost(force));

    public void HandleOnGiftLost(OnGiftLost e) => LostByPlayer(e.Force);

    public void LostByPlayer(Vector3 force)
    {
        if (m_giftState.Value != GiftState.Owned) return;
        var holder = m_currentOwner;
        // A holder who has left cannot have the egg brought back to it: the deciding client's own racer takes its place.
        m_lastOwner = holder is { IsDestroyed: false } ? holder : OwnRacer();
        if (holder is not null) holder.OwnedGift.Value = null;
        m_currentOwner = null;
        m_giftState.Value = GiftState.Cooldown;
        bool decides = Match.Decides;
        if (decides) StartCooldown();

        if (holder is { IsDestroyed: false })
        {
            // Keep the egg on the holder's side of any wall between them.
            var from = new Vector2(holder.Transform.Position.X, holder.Transform.Position.Y + 1f);
            var to = new Vector2(Transform.Position.X, Transform.Position.Y);
            var delta = to - from;
            float distance = delta.Length();
            if (distance > 0f)
            {
                var direction = delta / distance;
                var hit = Physics2D.Raycast(from, direction, distance, GameSettings.I.GiftRespawnLayerMask);
                if (hit.Collider is not null)
                {
                    var p = hit.Point - direction * GameSettings.I.GiftKnockoutOffset;
                    Transform.Position = new Vector3(p, 0f);
                }
            }
        }
        EnablePhysics();
        ApplyForce(force);
        if (decides) Match.GiftPositionTracker.FreezeTrackingForBots();
    }

    public void ApplyForce(Vector3 force)
    {
        if (m_rigidBody is null) return;
        m_rigidBody.AddForce(new Vector2(force.X * m_forceMultiplier, force.Y * m_forceMultiplier));
        m_rigidBody.AddTorque(force.Length() * m_torqueMultiplier);
    }

    public void EnablePhysics()
    {
        PlayAnimation(AnimationClip.Animation_Egg_Shine);
        if (m_collider is not null) m_collider.Enabled = true;
        if (m_rigidBody is not null) m_rigidBody.BodyType = RigidbodyType2D.Dynamic;
    }

    public void DisablePhysics()
    {
        if (m_collider is not null) m_collider.Enabled = false;
        if (m_rigidBody is not null)
        {
            m_rigidBody.BodyType = RigidbodyType2D.Kinematic;
            m_rigidBody.Velocity = Vector2.Zero;
            m_rigidBody.AngularVelocity = 0f;
        }
        PlayAnimation(AnimationClip.Animation_Egg_Loop);
    }

    private void PlayAnimation(AnimationClip clip)
    {
        if (m_animator is { } animator && animator.GameObject.ActiveInHierarchy) animator.Play(clip.ToString());
    }

    // ---- cooldown ----

    public void StartCooldown()
    {
        m_cooldownTimer?.Dispose();
        m_cooldownTimer = Observable.Timer(TimeSpan.FromSeconds(m_lostGiftCooldownSeconds)).Subscribe(_ =>
        {
            if (IsLocal) EndCooldown();
            else Decide(EndCooldown, Calls.SendGiftCooldownEnded);
        }).AddTo(this);
    }

    public void RPCGiftCooldownEnded() => EndCooldown();

    public void EndCooldown()
    {
        if (m_giftState.Value != GiftState.Cooldown) return;
        m_giftState.Value = GiftState.Unowned;
        RecheckColliders();
    }

    public void RecheckColliders()
    {
        if (m_triggerController is null) return;
        foreach (var contact in m_triggerController.CurrentContacts.ToArray())
        {
            if (contact.IsDestroyed) m_triggerController.CurrentContacts.Remove(contact);
            else OnGiftTriggerEnter(contact);
        }
    }

    // ---- holder leaves ----

    /// <summary>
    /// The holder left the race. Locally the egg drops where it is, free at once; in a match the master client knocks it
    /// loose for everyone (the others would keep a holder who is gone), and a new master does so on taking over.
    /// </summary>
    public void HandlePlayerDestroyed(OnPlayerDestroyed e)
    {
        if (m_isGameEnd || e.Player != m_currentOwner) return;
        if (IsLocal)
        {
            EnablePhysics();
            m_currentOwner = null;
            m_giftState.Value = GiftState.Unowned;
            m_lastOwner = OwnRacer(except: e.Player);
        }
        else if (IsMaster) TryLostByPlayer(Vector3.Zero);
    }

    private DemoScene? OwnRacer(DemoScene? except = null) =>
        Match.Players.FirstOrDefault(p => !p.IsDestroyed && p != except && p.IsPlayerAndMine);

    // ---- respawn ----

    public void ExecuteRespawnTimer()
    {
        if (m_giftState.Value == GiftState.Unowned) ActivateRespawnTimer();
        else DisableRespawnTimers();
    }

    public void ActivateRespawnTimer()
    {
        DisableRespawnTimers();
        m_respawnTimer = Observable.Timer(TimeSpan.FromSeconds(GameSettings.I.RespawnGiftTimer)).Subscribe(_ =>
        {
            if (m_lastOwner is not null) TryRespawnAtLastOwner();
            ActivateRespawnTimer();
        }).AddTo(this);
        m_respawnNoticeTimer = Observable.Timer(TimeSpan.FromSeconds(NoticeSettings.I.RespawnGiftNoticeTimer)).Subscribe(_ =>
        {
            if (m_lastOwner is null) return;
            if (IsLocal || !IsMaster) DomainEvents.Raise(new RequestShowNotice(NoticeType.EggRespawn));
            else Decide(RPCShowRespawnNotice, Calls.SendShowRespawnNotice);
        }).AddTo(this);
    }

    public void RPCShowRespawnNotice() => DomainEvents.Raise(new RequestShowNotice(NoticeType.EggRespawn));

    public void DisableRespawnTimers()
    {
        m_respawnTimer?.Dispose();
        m_respawnNoticeTimer?.Dispose();
        m_respawnTimer = m_respawnNoticeTimer = null;
    }

    public void TryRespawnAtLastOwner()
    {
        if (m_lastOwner is not null) TryRespawnAtPlayer(m_lastOwner);
        else TryRespawn(OpeningGiftPosition);
    }

    public void TryRespawnAtPlayer(DemoScene? racer)
    {
        if (racer is not { IsDestroyed: false })
        {
            TryRespawn(OpeningGiftPosition);
            return;
        }
        var settings = GameSettings.I;
        var offset = settings.GiftRespawnOffset;
        var rayOffset = settings.GiftRespawnCheckRayOffset;
        var p = racer.Transform.Position;
        var origin = new Vector2(p.X + rayOffset.X, p.Y + rayOffset.Y);
        var direction = -new Vector2(offset.X, offset.Y);
        float length = offset.Length() * 100f;
        var hit = direction == Vector2.Zero ? default : Physics2D.Raycast(origin, Vector2.Normalize(direction), length, settings.GiftRespawnLayerMask);
        if (hit.Collider is not null) TryRespawn(new Vector3(hit.Point.X + offset.X, hit.Point.Y + offset.Y, offset.Z));
        else TryRespawn(p);
    }

    private Vector3 OpeningGiftPosition =>
        Match.OpeningGift is { IsDestroyed: false } opening ? opening.Transform.Position : m_fallbackRespawnPosition;

    public void TryRespawn(Vector3 position)
    {
        // A racer gone off the course (or a position no course has) brings the egg back to the start instead.
        if (!IsOnAnyCourse(position)) position = OpeningGiftPosition;
        if (IsLocal) Respawn(position);
        else Decide(() => RPCGiftRespawn(position), () => Calls.SendGiftRespawn(position));
    }

    private static bool IsOnAnyCourse(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && MathF.Abs(p.X) <= CallArguments.MAX_COORDINATE && MathF.Abs(p.Y) <= CallArguments.MAX_COORDINATE && MathF.Abs(p.Z) <= CallArguments.MAX_COORDINATE;

    public void RPCGiftRespawn(Vector3 position) => DomainEvents.Raise(new RequestGiftRespawn(position));

    public void HandleRequestGiftRespawn(RequestGiftRespawn e) => Respawn(e.Position);

    public void Respawn(Vector3 position)
    {
        var tracker = Match.GiftPositionTracker;
        tracker.GiftTrackingPosition = Transform.Position;
        tracker.FreezeTracking(RESPAWN_TRACKING_FREEZE_SECONDS);
        DisablePhysics();
        Transform.Position = position;
        Transform.LocalRotation = 0f;
        if (m_triggerController?.Collider is { } trigger) trigger.Enabled = false;
        StartSequence(m_animator.Play(nameof(AnimationClip.Animation_Egg_Reborn), () =>
        {
            if (m_triggerController?.Collider is { } t) t.Enabled = true;
            RecheckColliders();
        }));
    }
}
