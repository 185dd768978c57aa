using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// A bounce pad: every racer (or loose egg) that enters is thrown along the pad's up direction turned by
/// the angle offset. The pad's pressed pose pulses at most once a frame, however many bodies land at once.
/// </summary>
public sealed class BounceGimmickController : Behaviour, ITriggerReceiver2D
{
    public const string PARAM_IS_BOUNCING = "IsBouncing";
    // The animator flag lasts one frame; the pressed picture stays a little longer so it can be seen.
    private const float PRESSED_SECONDS = 0.2f;

    private float m_forceModifier = 1f;
    private float m_angleOffset;
    private IRacerAnimator m_animator = new RacerAnimatorParameters();
    private bool m_isBouncing;
    private SpriteRenderer? m_renderer;
    private Sprite? m_idleSprite;
    private Sprite? m_pressedSprite;
    private float m_pressedUntil = float.NegativeInfinity;

    public float ForceModifier => m_forceModifier;
    public float AngleOffset => m_angleOffset;
    public IRacerAnimator Animator => m_animator;
    public bool IsBouncing => m_isBouncing;
    /// <summary>Times the pad's animation was pulsed.</summary>
    public int BounceCount { get; private set; }

    public void Configure(float forceModifier, float angleOffset, SpriteRenderer? renderer = null)
    {
        m_forceModifier = forceModifier;
        m_angleOffset = angleOffset;
        m_renderer = renderer;
        m_idleSprite = renderer?.Sprite;
        m_pressedSprite = Resources.Load<Sprite>("Props/BouncePad_Pressed");
    }

    /// <summary>The throw: the pad's world up turned by the angle offset, at the base force times the modifier.</summary>
    public Vector3 Force
    {
        get
        {
            var up = Transform.Up;
            float rad = m_angleOffset * MathF.PI / 180f;
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            var dir = new Vector2(up.X * c - up.Y * s, up.X * s + up.Y * c);
            float magnitude = GameSettings.I.BounceGimmickBaseForce * m_forceModifier;
            return new Vector3(dir * magnitude, 0f);
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        // Only a racer's body counts: its punch area on another layer would throw it twice.
        var racer = other.GameObject.Layer == GameLayers.RACER ? other.GameObject.GetComponentInParent<DemoScene>() : null;
        var egg = racer is null ? other.GameObject.GetComponentInParent<IBounceableEgg>() : null;
        if (racer is null && egg is null) return;

        var force = Force;
        if (racer is not null)
        {
            racer.ApplyStrictForce(force);
            racer.SetJumpState(JumpState.Jumping);
            racer.Animator.SetBool(DemoScene.PARAM_IS_JUMPING, true);
            if (racer.IsPlayerAndMine) GameManager.I.PlaySound(Sound.Bounce);
        }
        egg?.ApplyForce(force * GameSettings.I.BounceGimmickEggForceModifier);

        if (m_isBouncing) return;
        m_isBouncing = true;
        BounceCount++;
        m_animator.SetBool(PARAM_IS_BOUNCING, true);
        m_pressedUntil = Time.CurrentTime + PRESSED_SECONDS;
        if (m_renderer is not null && m_pressedSprite is not null) m_renderer.Sprite = m_pressedSprite;
        StartSequence(CoolDown());
    }

    public IEnumerator CoolDown()
    {
        yield return Wait.EndOfFrame;
        m_animator.SetBool(PARAM_IS_BOUNCING, false);
        m_isBouncing = false;
    }

    protected override void Update()
    {
        if (m_renderer is not null && m_idleSprite is not null && m_renderer.Sprite != m_idleSprite && Time.CurrentTime >= m_pressedUntil)
            m_renderer.Sprite = m_idleSprite;
    }
}
