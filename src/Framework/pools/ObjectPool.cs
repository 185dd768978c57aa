using Engine;

namespace Orvane;

/// <summary>
/// Idle copies of a template, kept inactive in a queue under a root object and handed out again
/// instead of being built and destroyed each time. Without a template the pool logs an error and stays unusable.
/// </summary>
public abstract class ObjectPool<T> where T : class
{
    protected readonly Queue<T> m_pool = new();
    protected GameObject? m_root;
    protected readonly Template? m_asset;
    private readonly Transform? m_parent;

    protected ObjectPool(Template? asset, int initializeSize, Transform? parent)
    {
        if (asset is null)
        {
            Debug.LogError($"{GetType().Name}: the template of the pool is missing.");
            return;
        }
        m_asset = asset;
        m_parent = parent;
        EnsureRoot();
        Spawn(initializeSize);
    }

    public bool IsUsable => m_asset is not null;
    public int IdleCount => m_pool.Count;
    public GameObject? Root => m_root;

    public virtual T? Get() => m_pool.Count > 0 ? m_pool.Dequeue() : null;

    /// <summary>Deactivates the copy, parks it under the root (keeping its local placement) and queues it; an idle copy is not queued twice.</summary>
    public virtual void Recycle(T asset)
    {
        if (m_asset is null || m_pool.Contains(asset)) return;
        Park(asset, EnsureRoot().Transform);
        m_pool.Enqueue(asset);
    }

    public void Spawn(int spawnSize)
    {
        if (m_asset is null) return;
        if (spawnSize < m_pool.Count)
        {
            Debug.Log($"{GetType().Name} - {m_asset.Name}: {m_pool.Count} idle copies are enough, none spawned.");
            return;
        }
        for (int i = 0; i < spawnSize; i++) Create();
    }

    public void Create()
    {
        if (m_asset is null) return;
        Recycle(MakeCopy(m_asset));
    }

    /// <summary>Destroys the root and with it every idle copy.</summary>
    public void Destroy()
    {
        if (m_root is not null && !m_root.IsDestroyed) GameObject.Destroy(m_root);
        m_root = null;
        m_pool.Clear();
    }

    protected abstract T MakeCopy(Template template);

    protected abstract void Park(T copy, Transform root);

    private GameObject EnsureRoot()
    {
        if (m_root is not null && !m_root.IsDestroyed && !m_root.IsDestroyPending) return m_root;
        // A lost root (its scene unloaded) took the idle copies with it.
        m_pool.Clear();
        bool parentAlive = m_parent is not null && !m_parent.IsDestroyed && !m_parent.IsDestroyPending;
        m_root = new GameObject(GetType().Name + " - " + m_asset!.Name, parentAlive ? m_parent : null);
        return m_root;
    }
}
