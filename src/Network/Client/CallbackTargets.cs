namespace Network;

/// <summary>The objects that hear the room service's callbacks. Targets may add or remove themselves inside a callback.</summary>
internal sealed class CallbackTargets
{
    private readonly List<INetworkCallbacks> m_targets = new();
    private readonly List<INetworkCallbacks> m_snapshot = new();

    public void Add(INetworkCallbacks target)
    {
        if (!m_targets.Contains(target))
            m_targets.Add(target);
    }

    public void Remove(INetworkCallbacks target) => m_targets.Remove(target);

    public void Raise(Action<INetworkCallbacks> call)
    {
        m_snapshot.Clear();
        m_snapshot.AddRange(m_targets);
        foreach (var target in m_snapshot)
            if (m_targets.Contains(target))
                call(target);
    }
}
