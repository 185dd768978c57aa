/*
 * Creates tweens for common properties and steps them from one static list. Each factory method
 * reads or receives its start value, wraps the write in a closure and passes it to Add. Nothing is
 * written until Advance runs, which steps the tweens and then drops the inactive ones.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, scale, alpha and counter tweens on game time.</summary>
public static class Tweens
{
    private static readonly List<Tween> s_tweens = new();

    public static int ActiveCount => s_tweens.Count;

    public static Tween Position(Component owner, Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad)
    {
        // The start is captured at the call, so a tween with a delay still begins from this
        // position, wherever the target has moved meanwhile.
        var from = target.Position;
        return Add(owner, duration, ease, t => target.Position = Vector3.Lerp(from, to, t));
    }

    public static Tween LocalPosition(Component owner, Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad)
    {
        var from = target.LocalPosition;
        return Add(owner, duration, ease, t => target.LocalPosition = Vector3.Lerp(from, to, t));
    }

    public static Tween Scale(Component owner, Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad)
    {
        var from = target.LocalScale;
        return Add(owner, duration, ease, t => target.LocalScale = Vector3.Lerp(from, to, t));
    }

    /// <summary>
    /// Interpolates the plain number without wrapping: from 350 to 10 it passes through 180.
    /// </summary>
    public static Tween Rotation(Component owner, Transform target, float to, float duration, Ease ease = Ease.OutQuad)
    {
        var from = target.LocalRotation;
        return Add(owner, duration, ease, t => target.LocalRotation = from + (to - from) * t);
    }

    public static Tween Alpha(Component owner, IAlphaTarget target, float to, float duration, Ease ease = Ease.Linear)
    {
        var from = target.Alpha;
        return Add(owner, duration, ease, t => target.Alpha = from + (to - from) * t);
    }

    /// <summary>Counts an integer from one value to another, reporting each new value once.</summary>
    public static Tween Counter(Component owner, int from, int to, float duration, Action<int> onValue, Ease ease = Ease.Linear)
    {
        // A sentinel that lets the first value through, even when it is 0. Counting 0 to 3,
        // progress 0.1 reports 0, 0.15 rounds to 0 again and is skipped, and 0.2 reports 1.
        int last = int.MinValue;
        return Add(owner, duration, ease, t =>
        {
            int v = (int)MathF.Round(from + (to - from) * t);
            if (v == last) return;
            last = v;
            onValue(v);
        });
    }

    /// <summary>A float from one value to another, for anything else.</summary>
    public static Tween Value(Component owner, float from, float to, float duration, Action<float> onValue, Ease ease = Ease.Linear) =>
        Add(owner, duration, ease, t => onValue(from + (to - from) * t));

    public static void KillOwnedBy(Component owner)
    {
        // Kill without completion runs no callbacks, so the list cannot change during this loop.
        // Killed entries still count in ActiveCount until the next Advance removes them.
        foreach (var t in s_tweens)
            if (t.Owner == owner) t.Kill();
    }

    private static Tween Add(Component owner, float duration, Ease ease, Action<float> apply)
    {
        var tween = new Tween(owner, duration, ease, apply);
        // For a destroyed or inactive owner the caller still gets a tween to chain on, but it
        // never applies a value or calls OnComplete.
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy) tween.Kill();
        else s_tweens.Add(tween);
        return tween;
    }

    internal static void Advance(float dt)
    {
        // The count is taken first, so tweens added by callbacks wait for the next call.
        int count = s_tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = s_tweens[i];
            // A tween that throws is killed without completing, and the others still advance.
            try { t.Advance(t.IgnoreTimeScale ? Time.UnscaledDeltaTime : dt); }
            catch (Exception e) { t.Kill(); Debug.LogException(e); }
        }
        s_tweens.RemoveAll(t => !t.IsActive);
    }

    internal static void Reset() => s_tweens.Clear();
}
