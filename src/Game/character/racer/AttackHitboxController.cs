/*
 * Runs a punch as a timed sequence that drives HitboxState from Idle through Preparing, Attacking,
 * Retracting and Cooldown back to Idle. State changes pass through OnStateChanged, which switches
 * the trigger area and its tint, so the sequence sets the state and not the collider. StartAttack
 * leaves the check for Idle to its caller, while TerminateAttack cuts the punch off at whatever
 * stage it is and restores the rest position. While the area strikes, contact with another racer
 * is sent over the network, or resolved on the spot in local play.
 */
using System.Collections;
using System.Numerics;
using Engine;
using R3;

/// <summary>
/// The punch: a trigger area, child of the racer, that moves out in front of it, back again and waits
/// out a cool-down. It decides hits on the attacker's client and announces them to everyone.
/// </summary>
public sealed class AttackHitboxController : Behaviour, ITriggerReceiver2D
{
    public const string ATTACK_ANIMATION = "attack_L";
    public const string UNSUPPORTED_HITBOX_MESSAGE = "Unsupported hitbox type, Hitbox Size not applied";

    private IHitboxCollider? m_collider;
    private DemoScene? m_demoScene;
    private ITintTarget? m_sprite;
    /// <summary>
    /// Local rest position read once in Awake; the punch offsets are added to it, so rounding never
    /// builds up from one punch to the next.
    /// </summary>
    private Vector3 m_initialPosition;
    private SequenceHandle? m_attackSequence;
    private SequenceHandle? m_cooldownTimer;
    private readonly ReactiveProperty<HitboxState> m_state = new(HitboxState.Idle);
    private bool m_colliderEnabled;

    public ReadOnlyReactiveProperty<HitboxState> State => m_state;
    public IHitboxCollider? Collider { get => m_collider; set => m_collider = value; }
    public ITintTarget? Sprite { get => m_sprite; set => m_sprite = value; }
    public DemoScene? DemoScene { get => m_demoScene; set => m_demoScene = value; }
    public Vector3 InitialPosition => m_initialPosition;
    /// <summary>Whether the trigger area strikes: out in the punch, or through a whole dash.</summary>
    public bool ColliderEnabled => m_colliderEnabled;
    public Color Tint { get; private set; } = TintOf(HitboxState.Idle);

    /// <summary>
    /// Without a racer this gives a new settings object with the type's defaults, so callers need
    /// no null check.
    /// </summary>
    private PlayerAttackSettings attackSettings => m_demoScene?.OriginalAttackSetting ?? new PlayerAttackSettings();

    protected override void Awake()
    {
        m_demoScene ??= GetComponentInParent<DemoScene>();
        m_initialPosition = Transform.LocalPosition;
        // Subscribing delivers the current value at once, so the area starts switched off with the
        // Idle tint.
        m_state.Subscribe(OnStateChanged).AddTo(this);
        ApplyHitboxSize();
    }

    protected override void OnDestroy() => m_state.Dispose();

    /// <summary>Sets the trigger's size from the attack settings (the template calls it again once its parts are in place).</summary>
    public void ApplyHitboxSize()
    {
        if (m_collider is null) return;
        if (m_collider.IsCircle) m_collider.Radius = attackSettings.HitboxSize;
        else Debug.LogError(UNSUPPORTED_HITBOX_MESSAGE);
    }

    private void OnStateChanged(HitboxState state)
    {
        // Any state but Attacking switches the area off, so a dash must end the punch before it
        // enables the area itself.
        SetColliderEnabled(state == HitboxState.Attacking);
        Tint = TintOf(state);
        if (m_sprite is not null) m_sprite.Color = Tint;
    }

    public static Color TintOf(HitboxState state) => state switch
    {
        HitboxState.Idle => Color.Blue,
        HitboxState.Preparing => Color.Green,
        HitboxState.Attacking => Color.Red,
        HitboxState.Retracting => Color.Yellow,
        _ => new Color(1f, 0f, 1f),
    };

    /// <summary>A dash enables the area directly for its whole length, whatever the punch state.</summary>
    public void SetColliderEnabled(bool enabled)
    {
        // The flag is kept apart from the collider, so hit checks still work when no collider is
        // assigned.
        m_colliderEnabled = enabled;
        if (m_collider is not null) m_collider.Enabled = enabled;
    }

    public void StartAttack()
    {
        StopSequence(m_attackSequence);
        m_attackSequence = StartSequence(TweenAttackPosition());
    }

    public void TerminateAttack()
    {
        StopSequence(m_attackSequence);
        StopSequence(m_cooldownTimer);
        // A cool-down running on the input panel is not stopped here; its late callback is
        // filtered by the state check in EndCooldown.
        m_attackSequence = m_cooldownTimer = null;
        Transform.LocalPosition = m_initialPosition;
        m_state.Value = HitboxState.Idle;
        if (m_demoScene is not null)
        {
            m_demoScene.IsAttackingCoolDown = false;
            m_demoScene.Animator.SetBool(DemoScene.PARAM_IS_ATTACKING, false);
        }
    }

    public IEnumerator TweenAttackPosition()
    {
        var s = attackSettings;
        m_state.Value = HitboxState.Preparing;
        // Facing is read once, before the delay, so turning during the punch does not change the
        // reach. Facing left negates the whole range vector.
        bool facingRight = m_demoScene?.IsFacingRight ?? false;
        var reach = facingRight ? s.AttackRange : -s.AttackRange;

        yield return Wait.Seconds(s.AttackDelay);

        float elapsed = 0f;
        bool first = true;
        // Time is added before the move, so the first step comes right after the delay. With
        // AttackTime 0.1 and frames of 0.04 the ratios are 0.4, 0.8 and 1; the last step does not
        // yield, so retracting begins in that same frame. An AttackTime of zero skips the loop,
        // and with it the Attacking state.
        while (elapsed < s.AttackTime)
        {
            elapsed += Time.DeltaTime;
            Transform.LocalPosition = m_initialPosition + reach * Ratio(elapsed, s.AttackTime);
            if (first)
            {
                first = false;
                m_state.Value = HitboxState.Attacking;
                m_demoScene?.Animator.SetBool(DemoScene.PARAM_IS_ATTACKING, true);
                m_demoScene?.Animator.Play(ATTACK_ANIMATION);
            }
            if (elapsed < s.AttackTime) yield return null;
        }

        m_state.Value = HitboxState.Retracting;
        elapsed = 0f;
        // Runs the reach backwards: with 0.2 seconds and frames of 0.05 the first step leaves 0.75
        // of it, and the clamped ratio ends exactly on the rest position.
        while (elapsed < s.AttackRetractTime)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            Transform.LocalPosition = m_initialPosition + reach * (1f - Ratio(elapsed, s.AttackRetractTime));
        }

        m_demoScene?.Animator.SetBool(DemoScene.PARAM_IS_ATTACKING, false);
        m_state.Value = HitboxState.Cooldown;
        m_attackSequence = null;

        var panel = m_demoScene?.Match.Scene.InputPanel;
        // The local player's cool-down is timed by the attack button, which gets EndCooldown as
        // its callback; other racers, or a scene without a panel, use a timer of their own.
        if (m_demoScene is not null && m_demoScene.IsPlayerAndMine && panel is not null)
        {
            panel.SetAttackButtonCoolDown(s.AttackEndCooldown, EndCooldown);
        }
        else
        {
            StopSequence(m_cooldownTimer);
            m_cooldownTimer = StartSequence(CooldownRoutine(s.AttackEndCooldown));
        }
    }

    private IEnumerator CooldownRoutine(float seconds)
    {
        yield return Wait.Seconds(seconds);
        m_cooldownTimer = null;
        EndCooldown();
    }

    private void EndCooldown()
    {
        // A dash may have cut the punch off meanwhile; only a punch still cooling down ends here.
        if (m_state.Value != HitboxState.Cooldown) return;
        // TryAttack tests both this flag and the Idle state, so both must be released before the
        // next punch.
        if (m_demoScene is not null) m_demoScene.IsAttackingCoolDown = false;
        m_state.Value = HitboxState.Idle;
    }

    /// <summary>
    /// A duration of zero or less counts as finished, which avoids dividing by zero.
    /// </summary>
    private static float Ratio(float elapsed, float duration) => duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);

    public void OnTriggerEnter2D(Collider2D other) => OnHitboxTriggerEnter(other.GameObject);

    /// <summary>The trigger area was entered by another body's collider.</summary>
    public void OnHitboxTriggerEnter(GameObject other)
    {
        var self = m_demoScene;
        if (self is null || !m_colliderEnabled) return;
        var target = other.GetComponent<DemoScene>();
        if (target is null || target == self) return;

        var delta = target.Transform.Position - self.Transform.Position;
        // Two racers at the same point: strike the way the attacker faces rather than with a NaN direction.
        var direction = delta.LengthSquared() > 1e-12f ? Vector3.Normalize(delta) : new Vector3(self.IsFacingRight ? 1f : -1f, 0f, 0f);
        float power = attackSettings.HitPower;
        bool dashing = self.IsDashing;

        // Online, nothing is applied here: the hit is only announced, and the defender's state is
        // judged when the event arrives.
        if (!GameSettings.I.IsLocalPlay)
        {
            self.SendAttack(target.ViewId, direction, power, dashing);
            return;
        }

        // Local play settles the hit at once: Normal is hit by punch or dash, Squat is hit by a
        // dash but dodges a punch, and other states ignore both.
        var state = target.State;
        bool hit;
        if (state == CharacterState.Normal) hit = true;
        else if (state == CharacterState.Squat && dashing) hit = true;
        else
        {
            if (state == CharacterState.Squat) target.Dodge();
            return;
        }
        if (hit)
        {
            target.OnPlayerAttacked(direction, power, dashing);
            // Only a plain punch earns dash energy; a dash hit gives none.
            if (!dashing) self.ChargeDashEnergy(target.Transform.Position, direction);
        }
    }
}
