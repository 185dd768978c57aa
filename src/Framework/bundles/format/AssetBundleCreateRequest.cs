namespace Orvane;

/// <summary>An asynchronous bundle file load: read and checked on a worker thread, completed on the main thread.</summary>
public sealed class AssetBundleCreateRequest
{
    private readonly Task<(AssetBundle? Bundle, string Error, bool Damaged)> m_work;
    private Action<AssetBundleCreateRequest>? m_completed;

    internal AssetBundleCreateRequest(string path, Hash128? expectedHash)
    {
        Path = path;
        m_work = Task.Run(() =>
        {
            var bundle = AssetBundle.LoadFromFile(path, expectedHash, out string error, out bool damaged);
            return (bundle, error, damaged);
        });
        MainThreadCompletions.Add(() => m_work.IsCompleted && Complete());
    }

    public string Path { get; }
    public bool IsDone { get; private set; }
    public AssetBundle? Bundle { get; private set; }
    public string Error { get; private set; } = "";
    public bool Damaged { get; private set; }

    /// <summary>Called once on completion; a handler added after completion is called at once.</summary>
    public event Action<AssetBundleCreateRequest> Completed
    {
        add
        {
            if (IsDone) value(this);
            else m_completed += value;
        }
        remove => m_completed -= value;
    }

    /// <summary>Finishes the load now, on the calling thread.</summary>
    public AssetBundle? Wait()
    {
        m_work.Wait();
        Complete();
        return Bundle;
    }

    private bool Complete()
    {
        if (IsDone)
            return true;
        (Bundle, Error, Damaged) = m_work.Result;
        IsDone = true;
        var handlers = m_completed;
        m_completed = null;
        handlers?.Invoke(this);
        return true;
    }
}
