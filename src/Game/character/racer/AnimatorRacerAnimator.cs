using System.Collections;
using Engine;
using Orvane;

/// <summary>The racer's animation calls on an engine animator; states are played to their end as timed sequences.</summary>
public sealed class AnimatorRacerAnimator : IRacerAnimator
{
    private readonly Animator m_animator;

    public AnimatorRacerAnimator(Animator animator) => m_animator = animator;

    public Animator Animator => m_animator;

    public void SetBool(string name, bool value) => m_animator.SetBool(name, value);
    public bool GetBool(string name) => m_animator.GetBool(name);
    public void SetFloat(string name, float value) => m_animator.SetFloat(name, value);
    public float GetFloat(string name) => m_animator.GetFloat(name);
    public void Play(string state) => m_animator.Play(state);
    public IEnumerator PlayToEnd(string state) => AnimatorExtension.Play(m_animator, state);
}
