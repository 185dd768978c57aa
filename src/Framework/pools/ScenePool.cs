using Engine;

namespace Orvane;

/// <summary>A pool of scene objects; an empty pool grows by <see cref="DEFAULT_SPAWN_SIZE"/> copies at a time.</summary>
public sealed class ScenePool : ObjectPool<GameObject>
{
    public const int DEFAULT_SPAWN_SIZE = 5;

    public ScenePool(Template? asset, int initializeSize, Transform? parent) : base(asset, initializeSize, parent)
    {
        MaxInitializeCount = asset is null ? 0 : initializeSize;
    }

    /// <summary>Copies created so far.</summary>
    public int MaxInitializeCount { get; private set; }

    public string Name { get; set; } = "";

    public int ActiveCount => MaxInitializeCount - m_pool.Count;

    /// <summary>The oldest idle copy (still inactive), or null for an unusable pool.</summary>
    public override GameObject? Get()
    {
        if (m_asset is null) return null;
        if (m_pool.Count == 0)
        {
            MaxInitializeCount += DEFAULT_SPAWN_SIZE;
            Spawn(DEFAULT_SPAWN_SIZE);
        }
        return m_pool.Dequeue();
    }

    protected override GameObject MakeCopy(Template template) => template.Instantiate();

    protected override void Park(GameObject copy, Transform root)
    {
        if (copy.IsDestroyed) return;
        copy.SetActive(false);
        copy.Transform.SetParent(root, worldPositionStays: false);
    }
}
