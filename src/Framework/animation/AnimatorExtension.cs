using System.Collections;
using Engine;

namespace Orvane;

/// <summary>
/// Playing animator states as timed sequences. After starting a state, a sequence waits for the end of
/// the frame, reads the state's length once and waits that many seconds of game time: loops, speed
/// changes and interruptions do not change the wait. Sequences do nothing until run with
/// <see cref="Behaviour.StartSequence"/> and stop, without calling back, with the component they run on.
/// </summary>
/// <remarks>
/// The one-argument forms <c>Play(animator, name)</c> and <c>Play(animator, hash)</c> share their shape with
/// <see cref="Animator.Play(string, int, float)"/>; call them as <c>AnimatorExtension.Play(animator, name)</c>.
/// A null or destroyed animator is accepted everywhere and treated as absent.
/// </remarks>
public static class AnimatorExtension
{
    // ---- timed sequences ----

    public static IEnumerator Play(this Animator? animator, string name, Action? callback)
    {
        yield return Play(animator, name);
        callback?.Invoke();
    }

    public static IEnumerator Play(Animator? animator, string name) => Play(animator, AnimationHash.StringToHash(name));

    public static IEnumerator Play(Animator? animator, int hash)
    {
        if (!HasState(animator, hash)) yield break;
        SafePlay(animator, hash);
        yield return WaitUntilFinished(animator);
    }

    public static IEnumerator Play(this Animator? animator, string name, float jumpTo)
    {
        if (!HasState(animator, name)) yield break;
        SafePlay(animator, name, 0, jumpTo);
        yield return Wait.EndOfFrame;
        if (!Exists(animator)) yield break;
        float rest = Length(animator) * (1f - jumpTo);
        if (rest > 0f) yield return Wait.Seconds(rest);
    }

    public static IEnumerator Play(this Animator? animator, string name, Action? callback, float jumpTo)
    {
        yield return Play(animator, name, jumpTo);
        callback?.Invoke();
    }

    public static IEnumerator Play(this Animator? animator, string name, int layer, Action? callback)
    {
        if (HasState(animator, name))
        {
            SafePlay(animator, name, layer, 0f);
            yield return WaitUntilFinished(animator);
        }
        callback?.Invoke();
    }

    public static IEnumerator WaitUntilFinished(this Animator? animator)
    {
        yield return Wait.EndOfFrame;
        if (Exists(animator)) yield return Wait.Seconds(Length(animator));
    }

    public static IEnumerator AppendCallback(this Animator? animator, Action? callback)
    {
        yield return WaitUntilFinished(animator);
        callback?.Invoke();
    }

    public static IEnumerator AppendCallback(this Animator? animator, float delay, Action? callback)
    {
        yield return Wait.Seconds(delay);
        callback?.Invoke();
    }

    /// <summary>Plays the state to its end, then puts back the state that was playing before (from its start).</summary>
    public static IEnumerator PlayAndResume(this Animator? animator, string name, Action? callback)
    {
        int previous = GetNameHash(animator);
        yield return Play(animator, name);
        SafePlay(animator, previous);
        callback?.Invoke();
    }

    public static IEnumerator Restart(this Animator? animator, string state, Action? callback)
    {
        SafePlay(animator, state);
        yield return WaitUntilFinished(animator);
        callback?.Invoke();
    }

    public static IEnumerator Restart(this Animator? animator, Action? callback)
    {
        if (Exists(animator)) JumpTo(animator, 0f);
        yield return WaitUntilFinished(animator);
        callback?.Invoke();
    }

    /// <summary>Restarts the first animator of the object or its children; without one the callback is not called.</summary>
    public static IEnumerator RestartAnimation(this GameObject obj, Action? callback)
    {
        var animator = FirstAnimator(obj);
        if (animator is null) yield break;
        yield return Restart(animator, callback);
    }

    public static IEnumerator PlaySequence(this Animator? animator, IEnumerable<string> names, Action? callback)
    {
        foreach (var name in names) yield return Play(animator, name);
        callback?.Invoke();
    }

    public static IEnumerator PlaySequence(this Animator? animator, IEnumerable<int> hashes, Action? callback)
    {
        foreach (var hash in hashes) yield return Play(animator, hash);
        callback?.Invoke();
    }

    // ---- immediate operations ----

    public static void SafePlay(this Animator? animator, string name) => SafePlay(animator, AnimationHash.StringToHash(name));

    /// <summary>Plays the state on layer 0 from its start, only when the animator is active, enabled and has it.</summary>
    public static void SafePlay(this Animator? animator, int hash) => SafePlay(animator, hash, 0, 0f);

    public static void SafePlay(this Animator? animator, string name, int layer, float normalizedTime) =>
        SafePlay(animator, AnimationHash.StringToHash(name), layer, normalizedTime);

    /// <summary>The existence test always looks at layer 0, whatever layer is played.</summary>
    public static void SafePlay(this Animator? animator, int hash, int layer, float normalizedTime)
    {
        if (!Exists(animator) || !animator!.IsActiveAndEnabled || !animator.HasState(0, hash)) return;
        animator.Play(hash, layer, normalizedTime);
    }

    public static bool HasState(this Animator? animator, string name) => HasState(animator, AnimationHash.StringToHash(name));

    public static bool HasState(this Animator? animator, int hash) => Exists(animator) && animator!.HasState(0, hash);

    public static void PlayAnimation(this GameObject obj, string name) => SafePlay(FirstAnimator(obj), name);

    public static void RestartAnimation(this GameObject obj)
    {
        var animator = FirstAnimator(obj);
        if (animator is not null) SafePlay(animator, GetNameHash(animator), 0, 0f);
    }

    public static void JumpTo(this Animator? animator, float normalizedTime) =>
        SafePlay(animator, GetNameHash(animator), 0, normalizedTime);

    public static float AnimatorLength(this GameObject obj) => FirstAnimator(obj) is { } a ? Length(a) : 0f;

    public static float Length(this Animator? animator) => State(animator).Length;

    /// <summary>The fractional part of the current state's normalised time.</summary>
    public static float UnitNormalizedTime(this Animator? animator)
    {
        float t = State(animator).NormalizedTime;
        return t - MathF.Floor(t);
    }

    public static bool IsPlaying(this Animator? animator)
    {
        float u = UnitNormalizedTime(animator);
        return u > 0f && u < 1f;
    }

    public static float GetCurrentTime(this Animator? animator) => UnitNormalizedTime(animator) * Length(animator);

    public static int GetNameHash(this Animator? animator) => State(animator).FullPathHash;

    /// <summary>Plays the state to its end on <paramref name="instance"/>, then the current state again from its start.</summary>
    public static void PlayAndReturn(this Animator? animator, Behaviour instance, string name)
    {
        if (State(animator).IsName(name)) return;
        instance.StartSequence(PlaySequence(animator, new[] { AnimationHash.StringToHash(name), GetNameHash(animator) }, null));
    }

    /// <summary>Runs <see cref="PlaySequence(Animator?, IEnumerable{string}, Action?)"/> on <paramref name="instance"/>; <paramref name="unused"/> is ignored.</summary>
    public static void PlaySequence(this Animator? animator, object? unused, Behaviour instance, IEnumerable<string> names) =>
        instance.StartSequence(PlaySequence(animator, names.ToList(), null));

    public static void PlayAndReturn<T>(this Animator? animator, Behaviour instance, T state) where T : struct, Enum =>
        PlayAndReturn(animator, instance, state.ToString());

    public static void PlaySequence<T>(this Animator? animator, Behaviour instance, IEnumerable<T> states) where T : struct, Enum =>
        instance.StartSequence(PlaySequence(animator, states.Select(s => s.ToString()).ToList(), null));

    private static bool Exists(Animator? animator) => animator is not null && !animator.IsDestroyed;

    private static AnimatorStateInfo State(Animator? animator) =>
        Exists(animator) ? animator!.GetCurrentAnimatorStateInfo(0) : default;

    private static Animator? FirstAnimator(GameObject? obj) =>
        obj is null || obj.IsDestroyed ? null : obj.GetComponentInChildren<Animator>(includeInactive: true);
}
