namespace Engine;

/// <summary>Local z rotation in degrees, interpolated linearly (no shortest-path wrap: keys say exactly how far to turn).</summary>
public sealed class RotationTrack(string path, params (float time, float value)[] keys)
    : KeyedTrack<float>(path, ToKeys(keys))
{
    protected override float Interpolate(float from, float to, float t) => from + (to - from) * t;
    protected override void ApplyTo(Transform target, float time) => target.LocalRotation = Evaluate(time);
}
