namespace Engine;

/// <summary>Swaps the sprite of every <see cref="ISpriteTarget"/> component of the target object, key by key.</summary>
public sealed class SpriteTrack(string path, params (float time, string value)[] keys)
    : KeyedTrack<string>(path, ToKeys(keys))
{
    protected override bool Stepped => true;
    protected override string Interpolate(string from, string to, float t) => from;

    protected override void ApplyTo(Transform target, float time)
    {
        var value = Evaluate(time);
        var components = target.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ISpriteTarget c && !components[i].IsDestroyed) c.SpriteName = value;
    }
}
