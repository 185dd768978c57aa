namespace Orvane;

/// <summary>An asynchronous result that can also be finished at once.</summary>
public interface ISyncableAsyncResult<T> : IAsyncResult<T>
{
    /// <summary>Finishes now and returns the result.</summary>
    T Wait();
}
