namespace Orvane;

/// <summary>A result that may arrive later; its handlers are called once with it.</summary>
public interface IAsyncResult<T>
{
    event Action<T> OnComplete;
    bool IsCompleted { get; }
    T Result { get; }
}
