using System.Text.Json.Serialization;

namespace Orvane;

/// <summary>A batch of queued events under the identifier it keeps until the server has taken it.</summary>
public sealed class AnalyticsBatchRecord
{
    [JsonPropertyName("batch")] public string Id { get; set; } = "";
    [JsonPropertyName("events")] public List<AnalyticsRecord> Events { get; set; } = new();
}
