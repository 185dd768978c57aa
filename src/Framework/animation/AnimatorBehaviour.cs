using Engine;

namespace Orvane;

/// <summary>
/// Plays states of the first animator of its object (or children) with completion callbacks. It restarts
/// the current state before its first frame and is "playing" until that restart has run its course;
/// a <see cref="Play"/> while playing is ignored and its callback never runs.
/// </summary>
public class AnimatorBehaviour : BaseBehaviour
{
    public const string NO_ANIMATOR_WARNING = "No animator attach this object.";

    private Animator? m_animator;
    private bool m_isPlaying = true;
    private string m_state = "";

    public Animator? Animator => m_animator;
    public bool IsPlaying { get => m_isPlaying; set => m_isPlaying = value; }
    public string State => m_state;

    protected override void Awake()
    {
        base.Awake();
        m_animator = GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void Start() => Restart(null);

    public void Restart(Action? callback)
    {
        if (!HasAnimator(callback)) return;
        m_isPlaying = true;
        StartSequence(Finish(m_animator.Restart(null), callback));
    }

    public void Restart(string state, Action? callback)
    {
        if (!HasAnimator(callback)) return;
        m_isPlaying = true;
        m_state = state;
        StartSequence(Finish(m_animator.Restart(state, null), callback));
    }

    public void Play(string state, Action? callback)
    {
        if (!HasAnimator(callback)) return;
        if (m_isPlaying) return;
        m_state = state;
        m_isPlaying = true;
        StartSequence(Finish(AnimatorExtension.Play(m_animator, state), callback));
    }

    private bool HasAnimator(Action? callback)
    {
        if (m_animator is not null && !m_animator.IsDestroyed) return true;
        Debug.LogWarning(NO_ANIMATOR_WARNING);
        callback?.Invoke();
        return false;
    }

    private System.Collections.IEnumerator Finish(System.Collections.IEnumerator routine, Action? callback)
    {
        yield return routine;
        m_isPlaying = false;
        callback?.Invoke();
    }
}
