using R3;

/// <summary>
/// A countdown in whole ticks of game time with an observable number of milliseconds left.
/// Reaching zero while counting times out once; stopping keeps the time left.
/// </summary>
public sealed class CountDownTimer : IDisposable
{
    public const int DEFAULT_COUNT_UNIT = 100;

    private Action m_onTimerStartAction = () => { };
    private Action m_onTimeOutAction = () => { };
    private IDisposable? m_countDownDisposable;
    private readonly IDisposable m_timeOutDisposable;
    private int m_countUnit = DEFAULT_COUNT_UNIT;
    private readonly ReactiveProperty<float> m_leftMilliSeconds;
    private readonly float m_countDownSeconds;
    private bool m_isCountDowning;

    public CountDownTimer(float countDownSeconds, bool startCountDown = false, Action? onTimerStartAction = null, Action? onTimeOutAction = null)
    {
        if (onTimerStartAction is not null) m_onTimerStartAction += onTimerStartAction;
        if (onTimeOutAction is not null) m_onTimeOutAction += onTimeOutAction;
        m_countDownSeconds = countDownSeconds;
        m_leftMilliSeconds = new ReactiveProperty<float>(countDownSeconds * 1000f);
        m_timeOutDisposable = m_leftMilliSeconds.Subscribe(ms =>
        {
            if (ms <= 0f && m_isCountDowning) TimeOut();
        });
        if (startCountDown) StartCountDown();
    }

    /// <summary>Tick length and decrement in milliseconds; takes effect on the next start. Values below 1 are raised to 1.</summary>
    public int CountUnit { set => m_countUnit = Math.Max(1, value); }
    public ReadOnlyReactiveProperty<float> LeftMilliSeconds => m_leftMilliSeconds;
    public float CountDownSeconds => m_countDownSeconds;
    public bool IsCountDowning => m_isCountDowning;

    /// <summary>Adds a callback run on every time-out.</summary>
    public Action OnTimeOutAction { set => m_onTimeOutAction += value; }

    public void StartCountDown()
    {
        if (m_isCountDowning) return;
        m_isCountDowning = true;
        m_onTimerStartAction();
        m_countDownDisposable?.Dispose();
        int unit = m_countUnit;
        m_countDownDisposable = Observable.Interval(TimeSpan.FromMilliseconds(unit)).Subscribe(_ =>
        {
            if (m_leftMilliSeconds.Value >= 0f && m_isCountDowning) m_leftMilliSeconds.Value -= unit;
        });
    }

    public void StopCountDown()
    {
        m_isCountDowning = false;
        m_countDownDisposable?.Dispose();
        m_countDownDisposable = null;
    }

    public void RestartCountDown()
    {
        StopCountDown();
        StartCountDown();
    }

    public void TimeOut()
    {
        m_isCountDowning = false;
        m_onTimeOutAction();
        m_countDownDisposable?.Dispose();
        m_countDownDisposable = null;
    }

    /// <summary>Back to the full length in whole seconds (a fractional length is exact only at construction).</summary>
    public void ResetTime() => SetTime(m_countDownSeconds);

    public void AddTime(int seconds) => m_leftMilliSeconds.Value += seconds * 1000f;
    public void AddTime(float seconds) => AddTime((int)seconds);
    public void ReduceTime(int seconds) => m_leftMilliSeconds.Value -= seconds * 1000f;
    public void ReduceTime(float seconds) => ReduceTime((int)seconds);
    public void SetTime(int seconds) => m_leftMilliSeconds.Value = seconds * 1000f;
    public void SetTime(float seconds) => SetTime((int)seconds);

    public float LeftPercentage() => m_countDownSeconds > 0f ? m_leftMilliSeconds.Value / (m_countDownSeconds * 1000f) : 0f;

    public void Dispose()
    {
        StopCountDown();
        m_timeOutDisposable.Dispose();
        m_leftMilliSeconds.Dispose();
    }
}
