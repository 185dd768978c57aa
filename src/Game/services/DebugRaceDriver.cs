using Engine;
using R3;

/// <summary>
/// Debug control of a race from the command line: declares the local racer the winner a number of
/// seconds after the start, as the debug panel's win button does, so the ending can be looked at.
/// </summary>
public sealed class DebugRaceDriver : Behaviour
{
    private float m_winAfterSeconds = -1f;
    private IDisposable? m_timer;

    public static DebugRaceDriver Create(float winAfterSeconds)
    {
        var go = new GameObject("__DebugRaceDriver");
        GameObject.DontDestroyOnLoad(go);
        var driver = go.AddComponent<DebugRaceDriver>();
        driver.m_winAfterSeconds = winAfterSeconds;
        return driver;
    }

    protected override void Awake() => DomainEvents.Register<OnGameStarted>(HandleGameStarted);

    protected override void OnDestroy() => DomainEvents.Unregister<OnGameStarted>(HandleGameStarted);

    public void HandleGameStarted(OnGameStarted e)
    {
        if (m_winAfterSeconds < 0f) return;
        m_timer?.Dispose();
        m_timer = Observable.Timer(TimeSpan.FromSeconds(m_winAfterSeconds)).Subscribe(_ => DebugOptions.Current.WinTheRace()).AddTo(this);
    }
}
