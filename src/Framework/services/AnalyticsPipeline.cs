using Engine;

namespace Orvane;

/// <summary>
/// The device side of analytics shared by both analytics services: the durable queue in the data folder and the
/// uploader that sends it to the room server's HTTP side. Started once per process by the first service that needs
/// it; stopped (queue written) when the application quits or the engine is reset.
/// </summary>
public sealed class AnalyticsPipeline : Singleton<AnalyticsPipeline>
{
    public const string EVENTS_SERVICE = "events";
    public const string PROGRESS_SERVICE = "progress";

    private readonly object m_gate = new();
    private AnalyticsQueue? m_queue;
    private AnalyticsUploader? m_uploader;

    private AnalyticsPipeline()
    {
        EngineLoop.Resetting += Stop;
        Application.QuitRequested += Stop;
    }

    /// <summary>The HTTP side's base address ("http://HOST:PORT/"), asked before every exchange; null while none is known.</summary>
    public Func<string?> ServerUrl { get; set; } = () => null;

    public AnalyticsQueue? Queue => m_queue;
    public AnalyticsUploader? Uploader => m_uploader;
    public bool IsStarted => m_queue != null;

    /// <summary>Opens the queue (moving a damaged one aside) and starts the uploader; any thread, once.</summary>
    public DependencyStatus Start()
    {
        lock (m_gate)
        {
            if (m_queue != null) return DependencyStatus.Available;
            try
            {
                m_queue = AnalyticsQueue.Open(Path.Combine(Application.PersistentDataPath, AnalyticsQueue.FOLDER));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"[Analytics] - No analytics queue can be kept in the data folder: {e.Message}");
                return DependencyStatus.UnavailableOther;
            }
            m_uploader = new AnalyticsUploader(m_queue, () => ServerUrl());
            if (m_queue.Count > 0) m_uploader.Wake();
            return DependencyStatus.Available;
        }
    }

    /// <summary>Queues one event of a service; nothing happens before <see cref="Start"/>.</summary>
    public void Log(string service, string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        var queue = m_queue;
        if (queue == null) return;
        if (queue.Enqueue(service, name, parameters, DateTimeOffset.UtcNow)) m_uploader?.Wake();
    }

    public void Stop()
    {
        lock (m_gate)
        {
            m_uploader?.Dispose();
            m_uploader = null;
            m_queue?.Write();
            m_queue = null;
        }
    }
}
