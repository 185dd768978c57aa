namespace Engine;

/// <summary>Switches the target object's own active flag, key by key.</summary>
public sealed class ActiveTrack(string path, params (float time, bool value)[] keys)
    : KeyedTrack<bool>(path, ToKeys(keys))
{
    protected override bool Stepped => true;
    protected override bool Interpolate(bool from, bool to, float t) => from;
    protected override void ApplyTo(Transform target, float time) => target.GameObject.SetActive(Evaluate(time));
}
