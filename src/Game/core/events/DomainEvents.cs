/// <summary>
/// The typed publish/subscribe bus of game events. Handlers are held weakly and called
/// synchronously in registration order. Handlers added or removed during a raise take effect
/// from the next raise (the raise walks the list it started with).
/// </summary>
public static class DomainEvents
{
    public static void Register<T>(Action<T> handler) where T : IDomainEvent => Holder<T>.Add(handler);

    public static void Unregister<T>(Action<T> handler) where T : IDomainEvent => Holder<T>.Remove(handler);

    public static void Raise<T>(T args) where T : IDomainEvent => Holder<T>.Invoke(args);

    /// <summary>Live handler count of an event type, for diagnostics.</summary>
    public static int HandlerCount<T>() where T : IDomainEvent => Holder<T>.Count;

    public static class Holder<T> where T : IDomainEvent
    {
        private static List<IWeakDelegate<T>> m_weakDelegates = new();
        private static int m_invokingDepth;

        static Holder() => Engine.EngineLoop.Resetting += () => { m_weakDelegates = new(); m_invokingDepth = 0; };

        internal static int Count => m_weakDelegates.Count(d => d.IsAlive);

        internal static void Add(Action<T> handler)
        {
            ArgumentNullException.ThrowIfNull(handler);
            if (handler.Target is null) throw new ArgumentException("delegate must be an instance method.", nameof(handler));
            OnPreModify();
            m_weakDelegates.Add(WeakDelegateHelper.Create(handler));
        }

        internal static void Remove(Action<T> handler)
        {
            ArgumentNullException.ThrowIfNull(handler);
            int i = 0;
            while (i < m_weakDelegates.Count)
            {
                var entry = m_weakDelegates[i];
                if (entry.IsAlive)
                {
                    if (entry.Equals(handler))
                    {
                        OnPreModify();
                        m_weakDelegates.RemoveAt(i);
                        return;
                    }
                    i++;
                }
                else
                {
                    OnPreModify();
                    m_weakDelegates.RemoveAt(i);
                }
            }
        }

        internal static void Invoke(T args)
        {
            m_invokingDepth++;
            var list = m_weakDelegates;
            try
            {
                int i = 0;
                while (i < list.Count)
                {
                    if (list[i].Invoke(args)) i++;
                    else list.RemoveAt(i);
                }
            }
            finally
            {
                if (m_invokingDepth > 0) m_invokingDepth--;
            }
        }

        /// <summary>A modification during a raise goes to a copy, so the raise's walk is undisturbed.</summary>
        private static void OnPreModify()
        {
            if (m_invokingDepth <= 0) return;
            m_weakDelegates = new List<IWeakDelegate<T>>(m_weakDelegates);
            m_invokingDepth = 0;
        }
    }
}
