namespace Network;

/// <summary>
/// The sending side of one view's stream: given the values its observers wrote this tick, writes an entry body with
/// only the values that changed lately: a value is sent in the <see cref="REPEAT_SENDS"/> sends after it changed, so
/// one lost datagram (or several) costs nothing, and all values go every <see cref="REFRESH_SENDS"/> sends and right
/// after <see cref="RequestFullState"/>, so a receiver that missed more, or has just joined, catches up. A send with
/// nothing to tell is skipped. The body is a mask (bit i: value i present; <see cref="StreamEntries.FULL"/>: all values, their
/// count being the bits below) and the values present, in order. A position component that moved little goes in its
/// 8-bit form (<see cref="StreamValues.POSITION_FINE"/>), except every <see cref="WIDE_EVERY"/> sends and in whole
/// entries, so a receiver that lost a run of datagrams is placed right again within a few. Engine-free, so load runs
/// use it as the game does.
/// </summary>
public sealed class ObservedStateEncoder
{
    public const int REPEAT_SENDS = 6;
    public const int REFRESH_SENDS = 180;
    public const int WIDE_EVERY = 12;

    private byte[] m_last = new byte[64];
    private int[] m_lastEnds = new int[16];
    private int[] m_changedAt = new int[16];
    private int m_fieldCount = -1;
    private int m_sends;
    private int m_fullUntil;

    /// <summary>The next few sends carry every value (a player joined, or the view has a new controller).</summary>
    public void RequestFullState() => m_fullUntil = m_sends + REPEAT_SENDS;

    /// <summary>
    /// Writes the body for this tick's <paramref name="values"/> (value i ends at <paramref name="fieldEnds"/>[i]) into
    /// <paramref name="body"/>; false when there is nothing to send.
    /// </summary>
    public bool Encode(ReadOnlySpan<byte> values, ReadOnlySpan<int> fieldEnds, WireWriter body)
    {
        int count = fieldEnds.Length;
        if (count >= StreamEntries.MAX_FIELDS)
            throw new InvalidOperationException($"a view streams at most {StreamEntries.MAX_FIELDS - 1} values, not {count}");
        int send = ++m_sends;
        if (count != m_fieldCount)
        {
            // A new view, or one whose observers changed: everything is new.
            Grow(count, values.Length);
            m_fieldCount = count;
            m_fullUntil = send + REPEAT_SENDS;
        }
        bool full = send < m_fullUntil || send % REFRESH_SENDS == 0;
        uint mask = 0;
        int start = 0, lastStart = 0;
        for (int i = 0; i < count; i++)
        {
            var value = values[start..fieldEnds[i]];
            var last = m_last.AsSpan(lastStart, m_lastEnds[i] - lastStart);
            if (!value.SequenceEqual(last))
                m_changedAt[i] = send;
            if (full || send - m_changedAt[i] < REPEAT_SENDS)
                mask |= 1u << i;
            start = fieldEnds[i];
            lastStart = m_lastEnds[i];
        }
        if (mask != 0)
        {
            body.Reset().WriteVarUInt(full ? mask | StreamEntries.FULL : mask);
            Span<byte> fine = stackalloc byte[2];
            start = lastStart = 0;
            for (int i = 0; i < count; i++)
            {
                var value = values[start..fieldEnds[i]];
                if ((mask & 1u << i) != 0)
                {
                    bool wide = full || (send + i) % WIDE_EVERY == 0;
                    if (!wide && StreamValues.TryFine(m_last.AsSpan(lastStart, m_lastEnds[i] - lastStart), value, fine))
                        body.WriteRaw(fine);
                    else
                        body.WriteRaw(value);
                }
                start = fieldEnds[i];
                lastStart = m_lastEnds[i];
            }
        }
        // Keep this tick's values for the next comparison.
        if (m_last.Length < values.Length)
            m_last = new byte[values.Length * 2];
        values.CopyTo(m_last);
        fieldEnds.CopyTo(m_lastEnds);
        return mask != 0;
    }

    private void Grow(int count, int bytes)
    {
        if (m_lastEnds.Length < count)
        {
            m_lastEnds = new int[count];
            m_changedAt = new int[count];
        }
        Array.Clear(m_lastEnds);
        Array.Clear(m_changedAt);
        if (m_last.Length < bytes)
            m_last = new byte[bytes * 2];
    }
}
