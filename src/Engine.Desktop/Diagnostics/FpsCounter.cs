namespace Engine.Desktop;

/// <summary>
/// The small frame counter of --fps: frames per second over the last half second, with the mean and
/// the longest frame of that window. The text changes twice a second so it stays readable.
/// </summary>
public sealed class FpsCounter
{
    private const double WINDOW_SECONDS = 0.5;
    private double m_windowSeconds;
    private double m_longestMs;
    private int m_frames;

    public string Text { get; private set; } = "-- fps";

    public void Add(double frameMs)
    {
        if (!(frameMs >= 0) || double.IsInfinity(frameMs)) return;
        m_frames++;
        m_windowSeconds += frameMs / 1000.0;
        m_longestMs = Math.Max(m_longestMs, frameMs);
        if (m_windowSeconds < WINDOW_SECONDS) return;
        double fps = m_frames / m_windowSeconds;
        Text = FormattableString.Invariant($"{fps:0} fps  {m_windowSeconds * 1000 / m_frames:0.0} ms  max {m_longestMs:0.0} ms");
        m_frames = 0;
        m_windowSeconds = 0;
        m_longestMs = 0;
    }
}
