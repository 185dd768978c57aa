using System.Text.Json;
using Engine;

/// <summary>Compact JSON of the call payloads: public fields by declared name, enumerations as integers, lists as arrays.</summary>
public static class NetworkJson
{
    private static readonly JsonSerializerOptions OPTIONS = new() { IncludeFields = true };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, OPTIONS);

    /// <summary>The record in <paramref name="json"/>, or null with a log line when the text is not one.</summary>
    public static T? Deserialize<T>(string? json) where T : class
    {
        if (string.IsNullOrEmpty(json))
        {
            Debug.LogWarning($"empty {typeof(T).Name} text");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(json, OPTIONS);
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"{typeof(T).Name} text is not valid: {e.Message}");
            return null;
        }
    }
}
