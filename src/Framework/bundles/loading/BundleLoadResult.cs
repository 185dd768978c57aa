/*
 * Combines the file requests of one bundle load into a single result to subscribe to or wait for.
 * The constructor counts the open requests, each completion lowers the count, and Finish settles
 * the outcome once. The bundle is read from the main entry, which BundleLoader fills in a
 * completion handler it attaches before this class attaches its own.
 */
namespace Orvane;

/// <summary>
/// The asynchronous load of a bundle and its dependencies: complete when every file load has completed (success,
/// with the main bundle) or as soon as one of them yields nothing (failure, with none).
/// </summary>
public sealed class BundleLoadResult : ISyncableAsyncResult<AssetBundle?>
{
    private readonly List<AssetBundleCreateRequest> m_requests;
    private readonly BundleEntry m_mainEntry;
    private int m_waitingCount;
    private Action<AssetBundle?>? m_onComplete;

    public BundleLoadResult(List<AssetBundleCreateRequest> requests, BundleEntry mainEntry)
    {
        m_requests = requests;
        m_mainEntry = mainEntry;
        foreach (var request in requests)
        {
            if (request.IsDone)
            {
                if (request.Bundle == null)
                {
                    Finish(false);
                    return;
                }
                continue;
            }
            m_waitingCount++;
            request.Completed += OnRequestCompleted;
        }
        // With an empty list the bundle and its dependencies were loaded already, so the result is
        // complete on construction.
        if (m_waitingCount == 0)
            Finish(true);
    }

    public event Action<AssetBundle?> OnComplete
    {
        add
        {
            if (IsCompleted) value(Result);
            else m_onComplete += value;
        }
        remove => m_onComplete -= value;
    }

    public bool IsCompleted { get; private set; }
    public AssetBundle? Result { get; private set; }

    public AssetBundle? Wait()
    {
        if (!IsCompleted)
            foreach (var request in m_requests)
                request.Wait();
        return Result;
    }

    private void OnRequestCompleted(AssetBundleCreateRequest request)
    {
        // After an early failure the remaining requests still report here and must not change the
        // outcome.
        if (IsCompleted)
            return;
        if (request.Bundle == null)
        {
            Finish(false);
            return;
        }
        if (--m_waitingCount == 0)
            Finish(true);
    }

    private void Finish(bool success)
    {
        if (IsCompleted)
            return;
        Result = success ? m_mainEntry.Bundle : null;
        IsCompleted = true;
        // The result is set and the handlers are detached before they run, so one that subscribes
        // again is answered at once.
        var handlers = m_onComplete;
        m_onComplete = null;
        handlers?.Invoke(Result);
    }
}
