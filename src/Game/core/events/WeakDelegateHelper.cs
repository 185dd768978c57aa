using System.Reflection;

/// <summary>
/// Builds, once per handler method, the form of the method that takes its owner as first argument,
/// and caches it for every later registration of that method by any owner.
/// </summary>
public static class WeakDelegateHelper
{
    /// <summary>What the cache keeps per method.</summary>
    public sealed record DelegateSet(bool IsValueRecord, Delegate MethodDelegate);

    private static readonly Dictionary<MethodInfo, DelegateSet> m_delegateMap = new();

    public static int CachedMethodCount => m_delegateMap.Count;

    public static IWeakDelegate<T> Create<T>(Action<T> handler)
    {
        var method = handler.Method;
        if (!m_delegateMap.TryGetValue(method, out var set))
        {
            set = new DelegateSet(typeof(T).IsValueType, BuildOwnerTaking<T>(method));
            m_delegateMap[method] = set;
        }
        return new WeakDelegate<T>((Action<object, T>)set.MethodDelegate, method, handler.Target!);
    }

    private static Action<object, T> BuildOwnerTaking<T>(MethodInfo method)
    {
        var ownerType = method.DeclaringType!;
        // An open instance delegate (owner, event) avoids reflection on every call.
        var open = Delegate.CreateDelegate(typeof(Action<,>).MakeGenericType(ownerType, typeof(T)), null, method);
        var wrap = typeof(WeakDelegateHelper).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(ownerType, typeof(T));
        return (Action<object, T>)wrap.Invoke(null, new object[] { open })!;
    }

    private static Action<object, T> Wrap<TOwner, T>(Action<TOwner, T> open) => (owner, e) => open((TOwner)owner, e);
}
