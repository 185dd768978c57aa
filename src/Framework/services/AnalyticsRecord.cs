using System.Text.Json.Serialization;

namespace Orvane;

/// <summary>
/// One analytics event as queued on the device and sent to the server: the client's sequence number (rising, never
/// reused), the UTC time, the visit it belongs to, the service that took it, its name and its parameters in order.
/// </summary>
public sealed class AnalyticsRecord
{
    [JsonPropertyName("seq")] public long Seq { get; set; }
    [JsonPropertyName("time")] public string Time { get; set; } = "";
    [JsonPropertyName("session")] public int Session { get; set; }
    [JsonPropertyName("service")] public string Service { get; set; } = "";
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("params")] public List<string[]> Params { get; set; } = new();
}
