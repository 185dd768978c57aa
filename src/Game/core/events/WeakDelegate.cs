using System.Reflection;

/// <summary>
/// A handler held as its owner-taking method form plus a weak reference to the owner, so the bus
/// never keeps a component alive. Value-record and shared-object events use the same entry:
/// a value record is copied into each call by the method form itself.
/// </summary>
public sealed class WeakDelegate<T> : IWeakDelegate<T>
{
    private readonly Action<object, T> m_methodDelegate;
    private readonly MethodInfo m_method;
    private readonly WeakReference<object> m_reference;

    public WeakDelegate(Action<object, T> methodDelegate, MethodInfo method, object owner)
    {
        m_methodDelegate = methodDelegate;
        m_method = method;
        m_reference = new WeakReference<object>(owner);
    }

    public bool IsAlive => m_reference.TryGetTarget(out var owner) && !(owner is Engine.EngineObject eo && eo.IsDestroyed);

    public bool Invoke(T p)
    {
        if (!m_reference.TryGetTarget(out var owner) || (owner is Engine.EngineObject eo && eo.IsDestroyed)) return false;
        m_methodDelegate(owner, p);
        return true;
    }

    public bool Equals(Action<T> handler) =>
        handler.Method == m_method && m_reference.TryGetTarget(out var owner) && ReferenceEquals(owner, handler.Target);
}
