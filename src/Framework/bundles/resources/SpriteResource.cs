using System.Globalization;
using Engine;

namespace Orvane;

/// <summary>The built-in sprites under one root, by sprite name (one per name: the last found wins).</summary>
public sealed class SpriteResource
{
    private readonly string m_root;
    private readonly Dictionary<string, Sprite> m_sprites = new(StringComparer.Ordinal);

    public SpriteResource(string root) => m_root = root;

    public int Count => m_sprites.Count;

    public void Load()
    {
        m_sprites.Clear();
        foreach (var sprite in Resources.LoadAll<Sprite>(m_root))
            m_sprites[sprite.Name.Replace('\\', '/').Split('/')[^1]] = sprite;
    }

    public Sprite? Get(int id) => Get(id.ToString(CultureInfo.InvariantCulture));

    public Sprite? Get(string name) => m_sprites.GetValueOrDefault(name);

    public void Clear() => m_sprites.Clear();
}
