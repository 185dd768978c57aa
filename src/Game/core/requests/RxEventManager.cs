using R3;

/// <summary>One event stream per request type, created on the first Get of that type.</summary>
public sealed class RxEventManager
{
    private readonly Dictionary<int, Subject<RxEvent>> m_subjects = new();

    public Observable<T> Get<T>() where T : RxEvent
    {
        int key = typeof(T).GetHashCode();
        if (!m_subjects.TryGetValue(key, out var subject))
        {
            subject = new Subject<RxEvent>();
            m_subjects[key] = subject;
        }
        return subject.OfType<RxEvent, T>();
    }

    /// <summary>Pushes the request if its stream exists; before any Get it is dropped.</summary>
    public void Raise<T>(T e) where T : RxEvent
    {
        if (m_subjects.TryGetValue(typeof(T).GetHashCode(), out var subject)) subject.OnNext(e);
    }
}
