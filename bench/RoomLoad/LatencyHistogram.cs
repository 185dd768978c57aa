/*
 * Counts latencies in fixed-width buckets, so a percentile needs no stored samples; a worker sends
 * the text of Serialize, and Merge adds such text to another histogram's counts.
 */
namespace RoomLoad;

/// <summary>Relay latencies in 50 µs buckets up to 2 s; mergeable across worker processes through its text form.</summary>
public sealed class LatencyHistogram
{
    public const double BUCKET_MS = 0.05;
    private const int BUCKETS = 40_000;
    /// <summary>
    /// The one extra slot, index 40,000, collects every latency from 2,000 ms up.
    /// </summary>
    private readonly long[] m_counts = new long[BUCKETS + 1];

    public long Count { get; private set; }

    public void Add(double milliseconds)
    {
        int bucket = (int)Math.Clamp(milliseconds / BUCKET_MS, 0, BUCKETS);
        m_counts[bucket]++;
        Count++;
    }

    public double Percentile(double p)
    {
        if (Count == 0)
            return double.NaN;
        // p is a fraction: 0.5 of 5 samples gives rank 3. The bucket holding that sample answers
        // with its midpoint, so 1.23 ms, in bucket 24, reads as 1.225.
        long rank = (long)Math.Ceiling(p * Count);
        long seen = 0;
        for (int i = 0; i < m_counts.Length; i++)
        {
            seen += m_counts[i];
            if (seen >= rank)
                return (i + 0.5) * BUCKET_MS;
        }
        return BUCKETS * BUCKET_MS;
    }

    public string Serialize() => string.Join(",", m_counts.Select((c, i) => (c, i)).Where(x => x.c > 0).Select(x => $"{x.i}:{x.c}"));

    public void Merge(string text)
    {
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var pair = part.Split(':');
            long count = long.Parse(pair[1]);
            m_counts[int.Parse(pair[0])] += count;
            Count += count;
        }
    }
}
