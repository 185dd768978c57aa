namespace Orvane;

/// <summary>
/// The event-analytics service: named events with text parameters, queued on the device and sent to the server.
/// Nothing is recorded until the dependency check has succeeded and collection is enabled.
/// </summary>
public sealed class AnalyticsService : Singleton<AnalyticsService>
{
    private bool m_collectionEnabled;

    private AnalyticsService() { }

    public bool IsCollectionEnabled => m_collectionEnabled;

    /// <summary>Checks (and makes, where it can) what the service needs on the device: its queue in the data folder. Runs off the main thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => AnalyticsPipeline.I.Start());

    public void SetAnalyticsCollectionEnabled(bool enabled) => m_collectionEnabled = enabled;

    /// <summary>After this long without an event, the next one starts a new visit (its session number rises).</summary>
    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
        if (AnalyticsPipeline.I.Queue is { } queue) queue.SessionTimeout = timeout;
    }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        if (m_collectionEnabled) AnalyticsPipeline.I.Log(AnalyticsPipeline.EVENTS_SERVICE, name, parameters);
    }
}
