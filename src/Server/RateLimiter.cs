namespace Server;

/// <summary>Token bucket: a steady rate with a burst allowance.</summary>
public sealed class RateLimiter
{
    private readonly double m_ratePerSecond;
    private readonly double m_burst;
    private double m_tokens;
    private double m_lastTime = double.NaN;

    public RateLimiter(double ratePerSecond, double burst)
    {
        m_ratePerSecond = ratePerSecond;
        m_burst = burst;
        m_tokens = burst;
    }

    /// <summary>Reads the limiter's state, changing nothing (<see cref="ServerCore.Touch(ReadOnlySpan{int})"/>).</summary>
    public int Touch() => (int)m_tokens;

    public bool TryTake(double now)
    {
        if (!double.IsNaN(m_lastTime))
            m_tokens = Math.Min(m_burst, m_tokens + (now - m_lastTime) * m_ratePerSecond);
        m_lastTime = now;
        if (m_tokens < 1)
            return false;
        m_tokens -= 1;
        return true;
    }
}
