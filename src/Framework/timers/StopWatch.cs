using Engine;

namespace Orvane;

/// <summary>
/// Laps on the game clock. It keeps no running state: every <see cref="Stop"/> records the time since
/// the last <see cref="Start"/>, so two stops in a row record two laps from the same start.
/// </summary>
public sealed class StopWatch
{
    private float m_time;
    private readonly List<float> m_ticks = new();

    public StopWatch() => m_time = Time.CurrentTime;

    public IReadOnlyList<float> Laps => m_ticks;

    public void Start() => m_time = Time.CurrentTime;

    public void Stop() => m_ticks.Add(Time.CurrentTime - m_time);

    public float Total
    {
        get
        {
            float total = 0f;
            foreach (var t in m_ticks) total += t;
            return total;
        }
    }
}
