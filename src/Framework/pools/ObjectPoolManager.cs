using System.Text;
using Engine;

namespace Orvane;

/// <summary>Scene pools by key; lives across scene loads like every component singleton.</summary>
public sealed class ObjectPoolManager : ComponentSingleton<ObjectPoolManager>
{
    private readonly Dictionary<string, ScenePool> m_pools = new();

    public bool HasPool(string key) => m_pools.ContainsKey(key);

    /// <summary>Creates the pool when the key is new and the template exists; its root goes under <paramref name="parent"/> or this object.</summary>
    public void AddPool(string key, Template? asset, int initializeSize, Transform? parent = null)
    {
        if (m_pools.ContainsKey(key) || asset is null) return;
        m_pools[key] = new ScenePool(asset, initializeSize, parent ?? Transform) { Name = key };
    }

    /// <summary>An active copy from the pool, skipping copies destroyed while idle; null (with a warning) for an unknown key.</summary>
    public GameObject? Get(string key)
    {
        if (!m_pools.TryGetValue(key, out var pool))
        {
            Debug.LogWarning($"No pool '{key}': the pool must be created first (AddPool).");
            return null;
        }
        int skipped = 0;
        GameObject? copy;
        while ((copy = pool.Get()) is not null && (copy.IsDestroyed || copy.IsDestroyPending)) skipped++;
        if (skipped > 0) Debug.LogError($"Pool '{key}': {skipped} idle copies had been destroyed and were skipped.");
        copy?.SetActive(true);
        return copy;
    }

    public void Recycle(string key, GameObject? asset)
    {
        if (asset is null)
        {
            Debug.LogWarning($"Pool '{key}': the recycled object is missing.");
            return;
        }
        if (!m_pools.TryGetValue(key, out var pool))
        {
            Debug.LogWarning($"Pool '{key}': there is no pool yet; the object is destroyed.");
            GameObject.Destroy(asset);
            return;
        }
        pool.Recycle(asset);
    }

    public void Clear()
    {
        foreach (var pool in m_pools.Values) pool.Destroy();
        m_pools.Clear();
    }

    public int GetInitializeSize(string key) => m_pools.TryGetValue(key, out var pool) ? pool.MaxInitializeCount : 0;

    public void PrintPoolObjectActiveCount()
    {
        int active = 0, created = 0;
        var lines = new StringBuilder();
        foreach (var (key, pool) in m_pools)
        {
            active += pool.ActiveCount;
            created += pool.MaxInitializeCount;
            lines.AppendLine(string.Format("{0}: {1}/{2}", key, pool.ActiveCount, pool.MaxInitializeCount));
        }
        Debug.Log(string.Format("Total: {0}/{1}", active, created));
        Debug.Log(lines.ToString());
    }
}
