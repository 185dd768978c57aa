/*
 * Passes a value to listeners in the order they were added; a listener that throws is logged and
 * the rest still run.
 */
using R3;

namespace Engine;

/// <summary>A list of listeners receiving a value (text changed, slider moved).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> m_listeners = new();

    public int ListenerCount => m_listeners.Count;

    public void AddListener(Action<T> listener) => m_listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => m_listeners.Remove(listener);
    public void RemoveAllListeners() => m_listeners.Clear();

    public void Invoke(T value)
    {
        // Iterates over a copy, so listeners may add or remove during the call; such changes count
        // from the next Invoke.
        foreach (var l in m_listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public Observable<T> AsObservable() =>
        Observable.Create<T>(observer =>
        {
            // Kept in a variable so that disposal removes the very delegate that was added.
            Action<T> a = observer.OnNext;
            AddListener(a);
            return Disposable.Create(() => RemoveListener(a));
        });
}
