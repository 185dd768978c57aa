namespace Engine.Reactive;

/// <summary>
/// A clock that reads game time and fires timers from the engine loop, so timers and intervals
/// follow game time and tests advance them by stepping, without waiting.
/// </summary>
public sealed class GameTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset s_epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly List<GameTimer> m_timers = new();

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(Time.CurrentTimeAsDouble * TimeSpan.TicksPerSecond);

    public override DateTimeOffset GetUtcNow() => s_epoch.AddTicks(GetTimestamp());

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new GameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    internal void Add(GameTimer t)
    {
        if (!m_timers.Contains(t)) m_timers.Add(t);
    }

    internal void Remove(GameTimer t) => m_timers.Remove(t);

    /// <summary>Fires every timer whose due time has come; a periodic timer fires at most once per frame.</summary>
    internal void Advance()
    {
        if (m_timers.Count == 0) return;
        long now = GetTimestamp();
        foreach (var t in m_timers.ToArray())
            t.FireIfDue(now);
    }

    internal void Clear() => m_timers.Clear();

    internal sealed class GameTimer : ITimer
    {
        private readonly GameTimeProvider m_owner;
        private readonly TimerCallback m_callback;
        private readonly object? m_state;
        private long m_due = long.MaxValue;
        private long m_period;

        public GameTimer(GameTimeProvider owner, TimerCallback callback, object? state)
        {
            m_owner = owner;
            m_callback = callback;
            m_state = state;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                m_due = long.MaxValue;
                m_owner.Remove(this);
                return true;
            }
            m_due = m_owner.GetTimestamp() + Math.Max(0, dueTime.Ticks);
            m_period = period == Timeout.InfiniteTimeSpan ? 0 : Math.Max(0, period.Ticks);
            m_owner.Add(this);
            return true;
        }

        internal void FireIfDue(long now)
        {
            if (now < m_due) return;
            if (m_period > 0)
            {
                // Catch up without firing a burst after a long frame.
                m_due += m_period;
                if (m_due <= now) m_due = now + m_period;
            }
            else
            {
                m_due = long.MaxValue;
                m_owner.Remove(this);
            }
            try { m_callback(m_state); }
            catch (Exception e) { Debug.LogException(e); }
        }

        public void Dispose() => m_owner.Remove(this);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
