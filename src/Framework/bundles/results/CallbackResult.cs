namespace Orvane;

/// <summary>An asynchronous result completed by whoever holds it; only the first completion counts.</summary>
public sealed class CallbackResult<T> : IAsyncResult<T>
{
    private Action<T>? m_onComplete;

    public event Action<T> OnComplete
    {
        add => m_onComplete += value;
        remove => m_onComplete -= value;
    }

    public bool IsCompleted { get; private set; }
    public T Result { get; private set; } = default!;

    public void Complete(T result)
    {
        if (IsCompleted)
            return;
        Result = result;
        IsCompleted = true;
        var handlers = m_onComplete;
        m_onComplete = null;
        handlers?.Invoke(result);
    }
}
