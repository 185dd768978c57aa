namespace Engine;

/// <summary>Fades every <see cref="IAlphaTarget"/> component of the target object (a fade group fades its whole branch).</summary>
public sealed class AlphaTrack(string path, params (float time, float value)[] keys)
    : KeyedTrack<float>(path, ToKeys(keys))
{
    protected override float Interpolate(float from, float to, float t) => from + (to - from) * t;

    protected override void ApplyTo(Transform target, float time)
    {
        float value = Evaluate(time);
        var components = target.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IAlphaTarget a && !components[i].IsDestroyed) a.Alpha = value;
    }
}
