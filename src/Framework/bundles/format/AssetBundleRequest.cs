/*
 * Hands two loader functions to the main thread's completion queue, which calls Complete to run
 * them in order, store both results and then notify the handlers.
 */
namespace Orvane;

/// <summary>An asynchronous asset load from a loaded bundle; decodes and completes at the start of the next frame.</summary>
public sealed class AssetBundleRequest
{
    private readonly Func<object?> m_load;
    private readonly Func<object[]> m_loadAll;
    private Action<AssetBundleRequest>? m_completed;

    internal AssetBundleRequest(Func<object?> load, Func<object[]> loadAll)
    {
        m_load = load;
        m_loadAll = loadAll;
        MainThreadCompletions.Add(Complete);
    }

    public bool IsDone { get; private set; }
    public object? Asset { get; private set; }
    public object[] AllAssets { get; private set; } = Array.Empty<object>();

    public event Action<AssetBundleRequest> Completed
    {
        add
        {
            if (IsDone) value(this);
            else m_completed += value;
        }
        remove => m_completed -= value;
    }

    private bool Complete()
    {
        if (IsDone)
            return true;
        Asset = m_load();
        AllAssets = m_loadAll();
        IsDone = true;
        // The handlers are detached before the call, so they run once; one added from inside a
        // handler runs at once, because IsDone is already true.
        var handlers = m_completed;
        m_completed = null;
        handlers?.Invoke(this);
        return true;
    }
}
