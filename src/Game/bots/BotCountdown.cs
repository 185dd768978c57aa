/// <summary>
/// One of a bot's timers, run on the bot's own frame time: armed for some seconds, it fires once
/// when they have passed. A wait that is negative or not a number counts as none.
/// </summary>
public struct BotCountdown
{
    private float m_remaining;
    private bool m_armed;

    public readonly bool IsArmed => m_armed;
    public readonly float Remaining => m_remaining;

    public void Arm(float seconds)
    {
        m_remaining = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        m_armed = true;
    }

    public void Stop() => m_armed = false;

    /// <summary>Advances the timer; true in the frame it runs out (at most once per frame).</summary>
    public bool Tick(float deltaTime)
    {
        if (!m_armed) return false;
        m_remaining -= deltaTime;
        if (m_remaining > 0f) return false;
        m_armed = false;
        return true;
    }
}
