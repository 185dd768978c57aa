using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value store of player state: strings, ints and floats in one JSON file in the data
/// directory. Changes are written at the end of the frame (or on Save) atomically; a file that
/// cannot be read is moved aside and the store starts empty.
/// </summary>
public static class PreferenceStore
{
    public const string FILE_NAME = "prefs.json";

    private enum Kind { String, Int, Float }

    private readonly record struct Entry(Kind Kind, string Value);

    private static Dictionary<string, Entry>? s_entries;
    private static bool s_dirty;
    private static bool s_readOnly;
    private static string? s_loadedFrom;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FILE_NAME);

    public static bool HasKey(string key) => Entries.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "") =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Value : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.Int && int.TryParse(e.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.Float && float.TryParse(e.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? ""));
    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));

    public static void DeleteKey(string key)
    {
        if (Entries.Remove(key)) s_dirty = true;
    }

    public static void DeleteAll()
    {
        Entries.Clear();
        s_dirty = true;
    }

    /// <summary>Writes pending changes now.</summary>
    public static void Save()
    {
        if (s_entries is null || !s_dirty) return;
        if (s_readOnly)
        {
            Debug.LogWarning($"Preferences not saved: {FilePath} is damaged and could not be moved aside.");
            return;
        }
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (key, e) in s_entries)
                {
                    w.WriteStartObject(key);
                    w.WriteString("type", e.Kind.ToString().ToLowerInvariant());
                    w.WriteString("value", e.Value);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            AtomicFile.WriteAllBytes(FilePath, ms.ToArray());
            s_dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preferences could not be written to {FilePath}: {e.Message}");
        }
    }

    internal static void FlushIfDirty()
    {
        if (s_dirty) Save();
    }

    /// <summary>Forgets the in-memory copy (after the data directory changed, or in tests); unsaved changes are written first.</summary>
    public static void Reload()
    {
        Save();
        s_entries = null;
        s_readOnly = false;
        s_dirty = false;
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Entries[key] = entry;
        s_dirty = true;
    }

    private static Dictionary<string, Entry> Entries
    {
        get
        {
            if (s_entries is not null && s_loadedFrom == FilePath) return s_entries;
            s_loadedFrom = FilePath;
            s_entries = Read(FilePath);
            return s_entries;
        }
    }

    private static Dictionary<string, Entry> Read(string path)
    {
        var entries = new Dictionary<string, Entry>();
        if (!File.Exists(path)) return entries;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var kind = p.Value.GetProperty("type").GetString() switch
                {
                    "string" => Kind.String,
                    "int" => Kind.Int,
                    "float" => Kind.Float,
                    var other => throw new JsonException($"unknown type '{other}' of key '{p.Name}'"),
                };
                entries[p.Name] = new Entry(kind, p.Value.GetProperty("value").GetString() ?? "");
            }
            return entries;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            if (AtomicFile.MoveAside(path, e.Message) is null) s_readOnly = true;
            return new Dictionary<string, Entry>();
        }
    }
}
