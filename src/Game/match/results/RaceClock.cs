using System.Globalization;
using Engine;

/// <summary>
/// The race's time on this client: from the start ("GO!") to the winner's announcement, in game time, so a
/// local race paused meanwhile does not count the pause. The corner of the race shows it running; the result
/// panel shows where it stopped.
/// </summary>
public sealed class RaceClock : Behaviour
{
    private double m_startedAt = double.NaN;
    private double m_stoppedAt = double.NaN;
    private Text? m_label;

    public bool IsRunning => !double.IsNaN(m_startedAt) && double.IsNaN(m_stoppedAt);
    public bool HasFinished => !double.IsNaN(m_stoppedAt);

    /// <summary>Seconds raced so far, or the race's time once it is over; 0 before the start.</summary>
    public float Seconds => double.IsNaN(m_startedAt) ? 0f : (float)((HasFinished ? m_stoppedAt : Time.CurrentTimeAsDouble) - m_startedAt);

    /// <summary>The label in the race's corner that shows the time.</summary>
    public void Configure(Text label)
    {
        m_label = label;
        m_label.Value = "";
    }

    protected override void Awake()
    {
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
    }

    protected override void OnDestroy()
    {
        DomainEvents.Unregister<OnGameStarted>(HandleGameStarted);
        DomainEvents.Unregister<OnPlayerWon>(HandlePlayerWon);
    }

    public void HandleGameStarted(OnGameStarted e)
    {
        if (!double.IsNaN(m_startedAt)) return;
        m_startedAt = Time.CurrentTimeAsDouble;
    }

    public void HandlePlayerWon(OnPlayerWon e)
    {
        if (!IsRunning) return;
        m_stoppedAt = Time.CurrentTimeAsDouble;
        // The result panel shows the time now; the corner's label goes with the rest of the race's controls.
        m_label?.Transform.Parent?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // The label is only read by the eye: frames that are not drawn (a headless race) leave it to the next drawn one.
        if (IsRunning && m_label is not null && EngineLoop.RenderEnabled) m_label.Value = Format(Seconds);
    }

    /// <summary>"0:42.37", "12:05.00": minutes, seconds and hundredths (hundredths cut, not rounded up to the next second).</summary>
    public static string Format(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        int hundredths = (int)MathF.Floor(seconds * 100f + 1e-3f);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2:00}", hundredths / 6000, hundredths / 100 % 60, hundredths % 100);
    }
}
