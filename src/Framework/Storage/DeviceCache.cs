using System.Text.Json;
using Engine;

namespace Orvane;

/// <summary>
/// JSON-valued access to the preference store. Every write is flushed at once. A value that does
/// not parse reads as the type's default, and its text is first copied under the key's damaged
/// name (<see cref="AtomicFile.DamagedName"/>, the rule damaged files follow too), so the write
/// that follows cannot destroy the only copy.
/// </summary>
/// <remarks>Not static so that keepers of player state can derive from it and use its operations unqualified.</remarks>
public class DeviceCache
{
    // Public members only, in declaration order, no indentation: the stored form of every value.
    private static readonly JsonSerializerOptions OPTIONS = new() { IncludeFields = true };

    protected DeviceCache() { }

    public static void Set<T>(string key, T obj)
    {
        PreferenceStore.SetString(key, JsonSerializer.Serialize(obj, OPTIONS));
        PreferenceStore.Save();
    }

    /// <summary>
    /// Writes and reads <paramref name="sample"/> through the stored form without touching the store, so the first
    /// real access of a value of this type does not build its serialiser in the middle of a frame.
    /// </summary>
    public static void WarmUp<T>(T sample) => JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(sample, OPTIONS), OPTIONS);

    public static T? Get<T>(string key)
    {
        string text = PreferenceStore.GetString(key, "");
        if (string.IsNullOrEmpty(text))
            return default;
        try
        {
            return JsonSerializer.Deserialize<T>(text, OPTIONS);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            KeepDamaged(key, text, e.Message);
            return default;
        }
    }

    /// <summary><paramref name="defaultValue"/> only when the key is absent; a present empty value reads as the type's default.</summary>
    public static T? Get<T>(string key, T defaultValue) => Has(key) ? Get<T>(key) : defaultValue;

    public static T? Get<T, H>(H key) where H : notnull => Get<T>(key.ToString()!);

    public static bool Has(string key) => PreferenceStore.HasKey(key);

    public static void DeleteKey(string key)
    {
        PreferenceStore.DeleteKey(key);
        PreferenceStore.Save();
    }

    public static void SetBool(string key, bool flag) => SetInt(key, flag ? 1 : 0);

    public static bool GetBool(string key, bool defaultVal) => Has(key) ? PreferenceStore.GetInt(key) > 0 : defaultVal;

    public static void SetInt(string key, int number)
    {
        PreferenceStore.SetInt(key, number);
        PreferenceStore.Save();
    }

    public static int GetInt(string key) => PreferenceStore.GetInt(key, 0);

    private static void KeepDamaged(string key, string text, string reason)
    {
        // One copy per distinct damaged text: re-reading the same bad value does not pile up keys.
        string prefix = key + AtomicFile.DAMAGED_INFIX;
        string? backup = PreferenceStore.Keys.FirstOrDefault(k => k.StartsWith(prefix, StringComparison.Ordinal) && PreferenceStore.GetString(k) == text);
        if (backup == null)
        {
            backup = AtomicFile.DamagedName(key, DateTime.UtcNow, PreferenceStore.HasKey);
            PreferenceStore.SetString(backup, text);
            PreferenceStore.Save();
        }
        Debug.LogWarning($"Preference '{key}' is not valid JSON ({reason}); read as default, its text kept under '{backup}'");
    }
}
