namespace Server;

/// <summary>
/// A log for lines hostile peers can cause in bulk (refused connections, timed-out peers, dropped messages): the first
/// few of each kind per interval are written in full, the rest only counted, and each interval's count is written as
/// one summary line.
/// </summary>
public sealed class ThrottledLog(Action<string> log, Func<double> clock, double intervalSeconds, int fullLinesPerInterval = 10)
{
    private sealed class Kind
    {
        public int Written;
        public long Suppressed;
        public long Total;
    }

    private readonly Dictionary<string, Kind> m_kinds = new(StringComparer.Ordinal);
    private double m_intervalStart = double.NaN;

    /// <summary>Total lines of <paramref name="kind"/> so far, written or not.</summary>
    public long Count(string kind) => m_kinds.TryGetValue(kind, out var k) ? k.Total : 0;

    /// <summary><paramref name="kind"/> is a fixed text (never built from peer input), so the table stays small.</summary>
    public void Write(string kind, string line)
    {
        Roll();
        if (!m_kinds.TryGetValue(kind, out var k))
            m_kinds[kind] = k = new Kind();
        k.Total++;
        if (k.Written < fullLinesPerInterval)
        {
            k.Written++;
            log(line);
        }
        else
        {
            k.Suppressed++;
        }
    }

    /// <summary>Writes the summaries of an interval that has ended; called every server tick.</summary>
    public void Roll()
    {
        double now = clock();
        if (double.IsNaN(m_intervalStart))
            m_intervalStart = now;
        if (now - m_intervalStart < intervalSeconds)
            return;
        foreach (var (name, k) in m_kinds)
        {
            if (k.Suppressed > 0)
                log($"[server] {name}: {k.Suppressed} more in the last {now - m_intervalStart:F0} s ({k.Total} in all)");
            k.Written = 0;
            k.Suppressed = 0;
        }
        m_intervalStart = now;
    }
}
