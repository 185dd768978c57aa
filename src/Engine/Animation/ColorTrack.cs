/*
 * Evaluates the colour keys once per call and gives that one value to the target's matching live
 * components.
 */
namespace Engine;

/// <summary>Tints every <see cref="IColorTarget"/> component of the target object.</summary>
public sealed class ColorTrack(string path, params (float time, Color value)[] keys)
    : KeyedTrack<Color>(path, ToKeys(keys))
{
    /// <summary>
    /// With keys at 1 s and 3 s, time 1.5 arrives here as t = 0.25.
    /// </summary>
    protected override Color Interpolate(Color from, Color to, float t) => Color.Lerp(from, to, t);

    protected override void ApplyTo(Transform target, float time)
    {
        var value = Evaluate(time);
        var components = target.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IColorTarget c && !components[i].IsDestroyed) c.Color = value;
    }
}
