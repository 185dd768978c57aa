namespace Engine.Reactive;

/// <summary>
/// A clock that reads game time and fires timers from the engine loop, so timers and intervals
/// follow game time and tests advance them by stepping, without waiting.
/// </summary>
public sealed class GameTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset s_epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly List<GameTimer> m_timers = new();
    private GameTimer[] m_firing = new GameTimer[16];
    // No timer is due before this: most frames fire nothing and skip the walk.
    private long m_nextDue = long.MaxValue;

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
        if (!t.Listed)
        {
            t.Listed = true;
            m_timers.Add(t);
        }
        m_nextDue = Math.Min(m_nextDue, t.Due);
    }

    internal void Remove(GameTimer t)
    {
        if (!t.Listed) return;
        t.Listed = false;
        m_timers.Remove(t);
    }

    /// <summary>Fires every timer whose due time has come; a periodic timer fires at most once per frame.</summary>
    internal void Advance()
    {
        long now = GetTimestamp();
        if (m_timers.Count == 0 || now < m_nextDue) return;
        // A copy: callbacks start and stop timers.
        int n = m_timers.Count;
        if (m_firing.Length < n) m_firing = new GameTimer[n * 2];
        m_timers.CopyTo(m_firing);
        m_nextDue = long.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var t = m_firing[i];
            m_firing[i] = null!;
            if (t.Listed) t.FireIfDue(now);
        }
        foreach (var t in m_timers) m_nextDue = Math.Min(m_nextDue, t.Due);
    }

    internal void Clear()
    {
        foreach (var t in m_timers) t.Listed = false;
        m_timers.Clear();
        m_nextDue = long.MaxValue;
    }

    internal sealed class GameTimer : ITimer
    {
        private readonly GameTimeProvider m_owner;
        private readonly TimerCallback m_callback;
        private readonly object? m_state;
        private long m_due = long.MaxValue;
        private long m_period;

        internal bool Listed;
        internal long Due => m_due;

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
