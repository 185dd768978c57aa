namespace Orvane;

public static class AsyncOperationHelper
{
    public static ValueResult<T> AsValueResult<T>(IAsyncResult<T> result) => new(result);

    /// <summary>Calls <paramref name="handler"/> now when <paramref name="result"/> is complete, else when it completes.</summary>
    public static void OnCompleted<T>(IAsyncResult<T> result, Action<T> handler)
    {
        if (result.IsCompleted) handler(result.Result);
        else result.OnComplete += handler;
    }
}
