namespace Orvane;

/// <summary>Either an immediate value or a wrapped asynchronous result; small, passed by value.</summary>
public readonly struct ValueResult<T>
{
    private readonly T m_result;
    private readonly IAsyncResult<T>? m_asyncResult;

    public ValueResult(T result)
    {
        m_result = result;
        m_asyncResult = null;
    }

    public ValueResult(IAsyncResult<T> asyncResult)
    {
        m_result = default!;
        m_asyncResult = asyncResult;
    }

    public static implicit operator ValueResult<T>(T result) => new(result);

    public bool IsCompleted => m_asyncResult?.IsCompleted ?? true;
    public T Result => m_asyncResult != null ? m_asyncResult.Result : m_result;

    /// <summary>Calls <paramref name="handler"/> now when the result is there, else when it arrives.</summary>
    public ValueResult<T> OnCompleted(Action<T> handler)
    {
        if (m_asyncResult == null || m_asyncResult.IsCompleted) handler(Result);
        else m_asyncResult.OnComplete += handler;
        return this;
    }
}
