using Network;

namespace Server;

public sealed class RoomPlayer(int actorNumber, ClientSession client, PropertyTable properties)
{
    public int ActorNumber { get; } = actorNumber;
    public ClientSession Client { get; } = client;
    public PropertyTable Properties { get; } = properties;
    /// <summary>The room channel this player's traffic rides.</summary>
    public byte Channel { get; } = TransportSettings.RoomChannelOf(actorNumber);
    /// <summary>Live objects this player owns, against its share of the room's objects.</summary>
    public int OwnedObjects { get; set; }
    // The object views this player may stream, as of the room's StreamableVersion, in ascending order: checked per
    // stream entry, and a player streams a handful, so a short array scanned (searched once it is long) beats hashing.
    private int[] m_streamable = new int[4];
    private int m_streamableCount;
    internal int StreamableVersion { get; set; } = -1;

    internal void ClearStreamable() => m_streamableCount = 0;

    /// <summary>Adds a view; the room adds them in creation order, so they are sorted as they come except after a gap (kept sorted either way).</summary>
    internal void AddStreamable(int viewId)
    {
        if (m_streamableCount == m_streamable.Length)
            Array.Resize(ref m_streamable, m_streamable.Length * 2);
        int i = m_streamableCount++;
        for (; i > 0 && m_streamable[i - 1] > viewId; i--)
            m_streamable[i] = m_streamable[i - 1];
        m_streamable[i] = viewId;
    }

    /// <summary>Reads the views this player may stream, changing nothing (<see cref="ServerCore.Touch(ReadOnlySpan{int})"/>).</summary>
    internal int Touch() => m_streamable[0];

    internal bool MayStream(int viewId)
    {
        var views = m_streamable.AsSpan(0, m_streamableCount);
        if (views.Length > 8)
            return views.BinarySearch(viewId) >= 0;
        foreach (int view in views)
            if (view == viewId)
                return true;
        return false;
    }
}
