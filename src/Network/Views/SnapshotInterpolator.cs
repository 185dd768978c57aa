using System.Numerics;

namespace Network;

/// <summary>
/// Snapshot interpolation of a remote position: samples are stamped with the sender's clock, mapped to the local clock
/// by the smallest observed offset (the least-delayed packet), and played back a fixed delay behind, interpolating
/// linearly between the two samples around the playback time. A jump longer than the snap distance is not smoothed.
/// Samples that come in late by more than a quarter of the delay (a server that relays a tick's samples together, a jittery
/// link) push playback further behind, so that the newest sample is not passed between arrivals.
/// </summary>
public sealed class SnapshotInterpolator
{
    private const int CAPACITY = 32;

    private readonly List<(float Time, Vector3 Position, float Rotation)> m_samples = new(CAPACITY);
    /// <summary>
    /// The lateness is the most any sample came in later than the least-delayed one, over this window and the one
    /// before: steady while arrivals keep their pattern (a playback delay that moved with every batch would jerk the
    /// object back and forth), lowered a window after the link got better.
    /// </summary>
    private const float LATENESS_WINDOW_SECONDS = 1f;

    private float m_offset;
    private bool m_hasOffset;
    private float m_lateness, m_latenessBefore;
    private float m_windowStart = float.NegativeInfinity;

    public float Delay { get; set; } = 2f / 60f;
    /// <summary>
    /// The delay playback runs behind: <see cref="Delay"/>, or the recent lateness of arrivals and three quarters of it
    /// when that is longer (a sample late by the lateness then still comes before playback reaches it). The lateness
    /// counts up to three delays: a stall of the link is not worth showing everyone that far in the past.
    /// </summary>
    public float PlaybackDelay => Math.Max(Delay, Math.Min(Math.Max(m_lateness, m_latenessBefore), 3 * Delay) + Delay * 0.75f);
    public float SnapDistance { get; set; } = 3f;
    public int Count => m_samples.Count;
    /// <summary>The newest sample's position (call only when <see cref="Count"/> is above 0).</summary>
    public Vector3 Newest => m_samples[^1].Position;

    public void Clear()
    {
        m_samples.Clear();
        m_hasOffset = false;
        m_lateness = m_latenessBefore = 0;
        m_windowStart = float.NegativeInfinity;
    }

    public void Add(float sentTime, float localTime, Vector3 position, float rotation)
    {
        float offset = localTime - sentTime;
        if (!m_hasOffset || offset < m_offset)
        {
            m_offset = offset;
            m_hasOffset = true;
        }
        else
        {
            // Let the estimate rise slowly, so one early outlier or a clock drift does not pin it for ever.
            m_offset += Math.Min(offset - m_offset, 0.0001f);
        }
        if (localTime - m_windowStart >= LATENESS_WINDOW_SECONDS || localTime < m_windowStart)
        {
            m_latenessBefore = m_windowStart == float.NegativeInfinity ? 0 : m_lateness;
            m_lateness = 0;
            m_windowStart = localTime;
        }
        m_lateness = Math.Max(m_lateness, offset - m_offset);
        if (m_samples.Count > 0 && sentTime <= m_samples[^1].Time)
            return; // late or repeated sample
        if (m_samples.Count == CAPACITY)
            m_samples.RemoveAt(0);
        m_samples.Add((sentTime, position, rotation));
    }

    /// <summary>Position and rotation to show at <paramref name="localTime"/>; false before the first sample.</summary>
    public bool TrySample(float localTime, out Vector3 position, out float rotation)
    {
        position = default;
        rotation = 0;
        if (m_samples.Count == 0)
            return false;
        float playback = localTime - m_offset - PlaybackDelay;
        var first = m_samples[0];
        if (playback <= first.Time)
        {
            (position, rotation) = (first.Position, first.Rotation);
            return true;
        }
        for (int i = 1; i < m_samples.Count; i++)
        {
            var (a, b) = (m_samples[i - 1], m_samples[i]);
            if (playback > b.Time)
                continue;
            if (Vector3.Distance(a.Position, b.Position) > SnapDistance)
            {
                (position, rotation) = (b.Position, b.Rotation);
                return true;
            }
            float t = (playback - a.Time) / (b.Time - a.Time);
            position = Vector3.Lerp(a.Position, b.Position, t);
            rotation = a.Rotation + (b.Rotation - a.Rotation) * t;
            return true;
        }
        // Past the newest sample: hold it rather than guess.
        var last = m_samples[^1];
        (position, rotation) = (last.Position, last.Rotation);
        return true;
    }
}
