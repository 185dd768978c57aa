using R3;

namespace Engine.Reactive;

/// <summary>The global typed broadcast channel: publish a message, every receiver of its type gets it synchronously.</summary>
public static class MessageBroker
{
    private static readonly Dictionary<Type, object> s_subjects = new();

    public static void Publish<T>(T message)
    {
        if (s_subjects.TryGetValue(typeof(T), out var s)) ((Subject<T>)s).OnNext(message);
    }

    public static Observable<T> Receive<T>()
    {
        if (!s_subjects.TryGetValue(typeof(T), out var s))
        {
            s = new Subject<T>();
            s_subjects[typeof(T)] = s;
        }
        return (Subject<T>)s;
    }

    public static void Reset() => s_subjects.Clear();
}
