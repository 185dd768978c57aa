namespace Server;

/// <summary>
/// Where one thread leaves records for another: the writer puts a whole buffer's records in, the reader takes all
/// there are, each by swapping buffers under a lock (an append only when the reader has not yet taken the last put),
/// so neither waits on the other's work and nothing is allocated once the buffers have grown.
/// </summary>
internal sealed class RecordHandOver(int capacity = 64 * 1024)
{
    private readonly object m_lock = new();
    private readonly RecordBuffer m_shared = new(capacity);

    /// <summary>Bytes put and not yet taken.</summary>
    public int Length
    {
        get
        {
            lock (m_lock)
                return m_shared.Length;
        }
    }

    /// <summary>Leaves <paramref name="from"/>'s records after those already there; <paramref name="from"/> is left empty.</summary>
    public void Put(RecordBuffer from)
    {
        lock (m_lock)
        {
            if (m_shared.IsEmpty)
                RecordBuffer.Swap(m_shared, from);
            else
                m_shared.Append(from);
        }
        from.Clear();
    }

    /// <summary>Takes every record put so far into <paramref name="into"/>, which must be empty.</summary>
    public void Take(RecordBuffer into)
    {
        lock (m_lock)
            RecordBuffer.Swap(m_shared, into);
    }
}
