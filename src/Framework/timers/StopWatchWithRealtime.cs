using Engine;

namespace Orvane;

/// <summary>
/// A stop watch on its own object that leaves out the time the application spends paused: a pause
/// closes a lap, resuming starts the next one.
/// </summary>
/// <remarks>The component's own start hook restarts the watch before the first frame, so the public start is named <see cref="StartWatch"/>.</remarks>
public sealed class StopWatchWithRealtime : Behaviour
{
    private StopWatch? m_watch;

    public static StopWatchWithRealtime Create()
    {
        var watch = new GameObject(nameof(StopWatchWithRealtime)).AddComponent<StopWatchWithRealtime>();
        watch.Initialize();
        return watch;
    }

    public void Initialize() => m_watch = new StopWatch();

    public void StartWatch() => m_watch?.Start();

    public void Stop() => m_watch?.Stop();

    public float Total => m_watch?.Total ?? 0f;

    /// <summary>Destroys the watch with its object.</summary>
    public void Finish() => GameObject.Destroy(GameObject);

    protected override void Start() => m_watch?.Start();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) m_watch?.Stop();
        else m_watch?.Start();
    }
}
