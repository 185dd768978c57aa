/*
 * Holds the state of one interpolation and passes eased progress, not a value, to an apply
 * delegate that does the actual writing. Advance uses up the delay, then adds to Elapsed and
 * completes when progress reaches 1. Completion and Kill both clear IsActive, after which neither
 * does anything more.
 */
namespace Engine;

/// <summary>A running interpolation owned by a component; killed with it.</summary>
public sealed class Tween
{
    private readonly Action<float> m_apply;
    private Action? m_onComplete;

    internal Tween(Component owner, float duration, Ease ease, Action<float> apply)
    {
        Owner = owner;
        Duration = MathF.Max(0f, duration);
        Ease = ease;
        m_apply = apply;
    }

    public Component Owner { get; }
    public float Duration { get; }
    public Ease Ease { get; }
    public float Delay { get; private set; }
    public float Elapsed { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>
    /// Callbacks accumulate and run in the order added; one attached after the tween has ended is
    /// not called.
    /// </summary>
    public Tween OnComplete(Action callback)
    {
        m_onComplete += callback;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetUnscaled()
    {
        IgnoreTimeScale = true;
        return this;
    }

    /// <summary>Stops without completing; optionally jumps to the end value first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        // Cleared before the delegates run, so a callback that kills this tween again returns at
        // once and cannot complete it twice.
        IsActive = false;
        if (complete)
        {
            m_apply(Easing.Evaluate(Ease, 1f));
            m_onComplete?.Invoke();
        }
    }

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 0f) return;
            // Time left over from the delay counts towards the motion: a delay of 0.1 with a step
            // of 0.25 leaves 0.15.
            dt = -Delay;
            Delay = 0f;
        }
        Elapsed += dt;
        // A zero duration goes straight to the end value on the first step after any delay.
        float t = Duration <= 0f ? 1f : MathF.Min(1f, Elapsed / Duration);
        m_apply(Easing.Evaluate(Ease, t));
        if (t >= 1f)
        {
            IsActive = false;
            m_onComplete?.Invoke();
        }
    }
}
