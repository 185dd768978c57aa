namespace Server;

/// <summary>The connected sessions by client id (the transport's small, reused peer ids): an array, so a datagram finds its session without hashing.</summary>
public sealed class SessionTable
{
    private ClientSession?[] m_sessions = new ClientSession?[64];

    public int Count { get; private set; }

    public ClientSession? Find(int clientId) => (uint)clientId < (uint)m_sessions.Length ? m_sessions[clientId] : null;

    public void Add(ClientSession session)
    {
        if (session.Id >= m_sessions.Length)
            Array.Resize(ref m_sessions, Math.Max(m_sessions.Length * 2, session.Id + 1));
        if (m_sessions[session.Id] == null)
            Count++;
        m_sessions[session.Id] = session;
    }

    public ClientSession? Remove(int clientId)
    {
        var session = Find(clientId);
        if (session == null)
            return null;
        m_sessions[clientId] = null;
        Count--;
        return session;
    }
}
