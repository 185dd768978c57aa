using System.Globalization;

namespace Orvane;

/// <summary>
/// The second analytics service: progression events ("progression": status, progression) and resource flows
/// ("resource": flow, currency, amount, item type, item id), queued and sent with the event service's events under
/// the service name "progress".
/// </summary>
public sealed class ProgressService : Singleton<ProgressService>
{
    public const string PROGRESSION_EVENT = "progression";
    public const string RESOURCE_EVENT = "resource";

    private ProgressService() { }

    public bool IsInitialized { get; private set; }

    /// <summary>Starts the service (the shared queue and uploader); false when the device cannot keep the queue.</summary>
    public bool Initialize()
    {
        IsInitialized = AnalyticsPipeline.I.Start() == DependencyStatus.Available;
        return IsInitialized;
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression) => Log(PROGRESSION_EVENT, new()
    {
        new("status", status.ToString()),
        new("progression", progression),
    });

    public void AddResourceEvent(ResourceFlowType flow, string currency, float amount, string itemType, string itemId) => Log(RESOURCE_EVENT, new()
    {
        new("flow", flow.ToString()),
        new("currency", currency),
        new("amount", amount.ToString(CultureInfo.InvariantCulture)),
        new("item_type", itemType),
        new("item_id", itemId),
    });

    private void Log(string name, List<KeyValuePair<string, string>> parameters)
    {
        if (IsInitialized) AnalyticsPipeline.I.Log(AnalyticsPipeline.PROGRESS_SERVICE, name, parameters);
    }
}
