/*
 * Lets callers handle a ready value and a pending ISyncableAsyncResult alike. The constructor used
 * decides which one is held, and the reading members forward to m_asyncResult unless it is null.
 */
namespace Orvane;

/// <summary>A <see cref="ValueResult{T}"/> whose wrapped result can be finished at once.</summary>
public readonly struct SyncableValueResult<T>
{
    private readonly T m_result;
    private readonly ISyncableAsyncResult<T>? m_asyncResult;

    public SyncableValueResult(T result)
    {
        m_result = result;
        m_asyncResult = null;
    }

    public SyncableValueResult(ISyncableAsyncResult<T> asyncResult)
    {
        m_result = default!;
        m_asyncResult = asyncResult;
    }

    public static implicit operator SyncableValueResult<T>(T result) => new(result);

    /// <summary>
    /// A null m_asyncResult means an immediate value, so a default instance of this struct also
    /// counts as completed, with the default of T as its Result.
    /// </summary>
    public bool IsCompleted => m_asyncResult?.IsCompleted ?? true;
    public T Result => m_asyncResult != null ? m_asyncResult.Result : m_result;
    /// <summary>The wrapped result, or null for an immediate one.</summary>
    public ISyncableAsyncResult<T>? AsyncResult => m_asyncResult;

    public T Wait() => m_asyncResult != null ? m_asyncResult.Wait() : m_result;

    public SyncableValueResult<T> OnCompleted(Action<T> handler)
    {
        if (m_asyncResult == null || m_asyncResult.IsCompleted) handler(Result);
        else m_asyncResult.OnComplete += handler;
        return this;
    }
}
