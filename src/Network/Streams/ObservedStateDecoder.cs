namespace Network;

/// <summary>
/// The receiving side of one view's stream: keeps the last value of every field and merges each entry body (see
/// <see cref="ObservedStateEncoder"/>) into them; a position component in its 8-bit form is placed near the one held.
/// Once one full body has told how many values the view streams and every one has arrived, each merge gives the
/// whole record, in order, for the observers to read.
/// </summary>
public sealed class ObservedStateDecoder
{
    private byte[][] m_values = Array.Empty<byte[]>();
    private int m_fieldCount = -1;
    private uint m_known;

    /// <summary>Merges a body; true when <paramref name="record"/> now holds every value. A damaged body throws <see cref="ProtocolException"/> and changes nothing.</summary>
    public bool Merge(ReadOnlySpan<byte> body, WireWriter record)
    {
        var r = new WireReader(body);
        uint mask = r.ReadVarUInt();
        bool full = (mask & StreamEntries.FULL) != 0;
        mask &= ~StreamEntries.FULL;
        int highest = 32 - System.Numerics.BitOperations.LeadingZeroCount(mask);
        if (full && mask != (highest == 32 ? uint.MaxValue : (1u << highest) - 1))
            throw new ProtocolException("a full stream entry with values missing");
        // Check the whole body before keeping any of it.
        var probe = r;
        for (int i = 0; i < highest; i++)
            if ((mask & 1u << i) != 0)
                StreamValues.Skip(ref probe);
        probe.ExpectEnd();

        if (full && highest != m_fieldCount)
        {
            m_fieldCount = highest;
            m_known = 0;
        }
        if (m_values.Length < highest)
            Array.Resize(ref m_values, highest);
        for (int i = 0; i < highest; i++)
        {
            if ((mask & 1u << i) == 0)
                continue;
            int start = r.Position;
            StreamValues.Skip(ref r);
            var value = body[start..r.Position];
            if (value[0] == StreamValues.POSITION_FINE)
            {
                // Placed near the component held; without one it waits for the next 16-bit form.
                if ((m_known & 1u << i) == 0 || !StreamValues.MergeFine(m_values[i], value, m_values[i]))
                {
                    m_known &= ~(1u << i);
                    continue;
                }
            }
            else
            {
                if (m_values[i]?.Length != value.Length)
                    m_values[i] = new byte[value.Length];
                value.CopyTo(m_values[i]);
            }
            m_known |= 1u << i;
        }
        if (m_fieldCount < 0 || highest > m_fieldCount)
            return false;
        uint all = m_fieldCount == 32 ? uint.MaxValue : (1u << m_fieldCount) - 1;
        if ((m_known & all) != all)
            return false;
        record.Reset();
        for (int i = 0; i < m_fieldCount; i++)
            record.WriteRaw(m_values[i]);
        return true;
    }
}
