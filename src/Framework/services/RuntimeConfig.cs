using System.Globalization;
using System.Text.Json;

namespace Orvane;

/// <summary>
/// The values of the last configuration fetch, read by key with a default. Values are plain JSON values; a number
/// written as text (or a text written as a number) still reads, so an operator's quoting does not switch a gate off.
/// </summary>
public sealed class RuntimeConfig
{
    public static readonly RuntimeConfig Empty = new("", new Dictionary<string, JsonElement>());

    private readonly IReadOnlyDictionary<string, JsonElement> m_entries;

    public RuntimeConfig(string environmentId, IReadOnlyDictionary<string, JsonElement> entries)
    {
        EnvironmentId = environmentId;
        m_entries = entries;
    }

    /// <summary>The environment the values belong to, as the server named it ("" for defaults).</summary>
    public string EnvironmentId { get; }

    public IEnumerable<string> Keys => m_entries.Keys;

    public bool HasKey(string key) => m_entries.ContainsKey(key);

    public string GetString(string key, string defaultValue = "")
    {
        if (!m_entries.TryGetValue(key, out var value)) return defaultValue;
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? defaultValue,
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.True => "True",
            JsonValueKind.False => "False",
            _ => defaultValue,
        };
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!m_entries.TryGetValue(key, out var value)) return defaultValue;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n)) return n;
        if (value.ValueKind == JsonValueKind.String
            && int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return n;
        return defaultValue;
    }

    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!m_entries.TryGetValue(key, out var value)) return defaultValue;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String when bool.TryParse(value.GetString(), out bool b) => b,
            _ => defaultValue,
        };
    }

    /// <summary>Reads the server's answer: <c>{"environment":"..","entries":{..}}</c>; throws <see cref="JsonException"/> when it has another shape.</summary>
    public static RuntimeConfig Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("environment", out var environment) || environment.ValueKind != JsonValueKind.String
            || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new JsonException("the answer is not a configuration (environment and entries)");
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var entry in entries.EnumerateObject())
            values[entry.Name] = entry.Value.Clone();
        return new RuntimeConfig(environment.GetString()!, values);
    }
}
