/*
 * Setting SpriteName resolves the name through a cache shared by all instances, emptied on engine
 * reset, and hands the sprite to the renderer beside it.
 */
using Engine;

/// <summary>Lets animation clips swap a sprite renderer's picture by sprite name (frames are loaded once).</summary>
public sealed class SpriteFrameTarget : Behaviour, ISpriteTarget
{
    private static readonly Dictionary<string, Sprite?> s_cache = new();
    private string? m_spriteName;

    static SpriteFrameTarget() => EngineLoop.Resetting += s_cache.Clear;

    public string? SpriteName
    {
        get => m_spriteName;
        set
        {
            if (m_spriteName == value) return;
            m_spriteName = value;
            var renderer = GetComponent<SpriteRenderer>();
            if (renderer is null || string.IsNullOrEmpty(value)) return;
            // A failed load is cached as null too, so it isn't retried; the renderer then keeps
            // its previous picture.
            if (!s_cache.TryGetValue(value, out var sprite)) s_cache[value] = sprite = Resources.Load<Sprite>(value);
            if (sprite is not null) renderer.Sprite = sprite;
        }
    }
}
