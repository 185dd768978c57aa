/*
 * Moves the target relative to its parent, linearly between keys, holding the first and last
 * positions outside their range.
 */
using System.Numerics;

namespace Engine;

public sealed class PositionTrack(string path, params (float time, Vector3 value)[] keys)
    : KeyedTrack<Vector3>(path, ToKeys(keys))
{
    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);
    protected override void ApplyTo(Transform target, float time) => target.LocalPosition = Evaluate(time);
}
