using R3;

namespace Engine;

/// <summary>A list of listeners a widget calls (click, pointer down). A throwing listener is logged and the rest still run.</summary>
public sealed class UIEvent
{
    private readonly List<Action> m_listeners = new();

    public int ListenerCount => m_listeners.Count;

    public void AddListener(Action listener) => m_listeners.Add(listener);
    public void RemoveListener(Action listener) => m_listeners.Remove(listener);
    public void RemoveAllListeners() => m_listeners.Clear();

    public void Invoke()
    {
        foreach (var l in m_listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>The event as a stream; disposing the subscription removes the listener.</summary>
    public Observable<Unit> AsObservable() =>
        Observable.Create<Unit>(observer =>
        {
            Action a = () => observer.OnNext(Unit.Default);
            AddListener(a);
            return Disposable.Create(() => RemoveListener(a));
        });
}
