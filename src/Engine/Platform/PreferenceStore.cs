using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value store of player state: strings, ints and floats in one JSON file in the data
/// directory. Changes are written at the end of the frame (or on Save) atomically. Nothing here
/// throws into the game: a file that does not parse is moved aside and the store starts empty; a
/// file that exists but cannot be read is left alone and never overwritten this run; a failed
/// write keeps the changes in memory. Each such failure is logged once.
/// </summary>
public static class PreferenceStore
{
    public const string FILE_NAME = "prefs.json";
    /// <summary>The wait before the first retry of a failed write; it doubles with each failure, up to the longest.</summary>
    public const float FIRST_RETRY_SECONDS = 1f;
    public const float LONGEST_RETRY_SECONDS = 60f;

    private enum Kind { String, Int, Float }

    private readonly record struct Entry(Kind Kind, string Value);

    private static Dictionary<string, Entry>? s_entries;
    private static bool s_dirty;
    // The file on disk holds player state this run could not read: writing would destroy it.
    private static bool s_readOnly;
    // Writes have been failing since the last one that worked (said once, when it began).
    private static bool s_writeFailing;
    // After a failed write the end-of-frame flush waits before trying again, longer after each failure in a row.
    private static float s_retryAt;
    private static float s_retryDelay = FIRST_RETRY_SECONDS;
    private static bool s_pathFailureLogged;
    private static string? s_loadedFrom;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FILE_NAME);

    public static bool HasKey(string key) => Entries.ContainsKey(key);

    /// <summary>Every key, in no particular order.</summary>
    public static IReadOnlyCollection<string> Keys => Entries.Keys;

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
        if (Entries.Remove(key)) Changed();
    }

    public static void DeleteAll()
    {
        Entries.Clear();
        Changed();
    }

    /// <summary>Writes pending changes now.</summary>
    public static void Save()
    {
        if (s_entries is null || !s_dirty || s_readOnly) return;
        string? path = s_loadedFrom;
        if (path is null) return;
        WriteAttempts++;
        try
        {
            AtomicFile.WriteAllBytes(path, Serialize(s_entries));
            s_dirty = false;
            if (s_writeFailing)
                Debug.Log($"Preferences written to {path} again.");
            s_writeFailing = false;
            s_retryDelay = FIRST_RETRY_SECONDS;
            StorageHealth.ReportWritten(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!s_writeFailing)
                Debug.LogError($"Preferences could not be written to {path}; they are kept in memory and tried again, less and less often: {e.Message}");
            s_writeFailing = true;
            s_retryAt = Time.UnscaledTime + s_retryDelay;
            s_retryDelay = MathF.Min(s_retryDelay * 2f, LONGEST_RETRY_SECONDS);
            StorageHealth.ReportFailure(path, e);
        }
    }

    /// <summary>Writes tried since the store was loaded (failed ones included).</summary>
    public static int WriteAttempts { get; private set; }

    internal static void FlushIfDirty()
    {
        if (s_dirty && (!s_writeFailing || Time.UnscaledTime >= s_retryAt)) Save();
    }

    /// <summary>Forgets the in-memory copy (after the data directory changed, or in tests); unsaved changes are written first.</summary>
    public static void Reload()
    {
        Save();
        s_entries = null;
        s_loadedFrom = null;
        s_readOnly = false;
        s_dirty = false;
        s_writeFailing = false;
        s_retryDelay = FIRST_RETRY_SECONDS;
        s_pathFailureLogged = false;
        WriteAttempts = 0;
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        // Callers write through to disk after every set; the same value again is no change and costs no write.
        if (Entries.TryGetValue(key, out var current) && current == entry) return;
        Entries[key] = entry;
        Changed();
    }

    private static void Changed() => s_dirty = true;

    private static Dictionary<string, Entry> Entries
    {
        get
        {
            string? path = CurrentPath();
            if (s_entries is not null && s_loadedFrom == path) return s_entries;
            s_loadedFrom = path;
            s_readOnly = false;
            s_dirty = false;
            s_writeFailing = false;
            s_retryDelay = FIRST_RETRY_SECONDS;
            s_entries = path is null ? new Dictionary<string, Entry>() : Read(path);
            return s_entries;
        }
    }

    /// <summary>The file of the current data directory, or null (logged once) when the directory cannot be had.</summary>
    private static string? CurrentPath()
    {
        try
        {
            return FilePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!s_pathFailureLogged)
            {
                Debug.LogError($"The data directory cannot be used; preferences are kept in memory only: {e.Message}");
                StorageHealth.ReportFailure(Application.PersistentDataPathUnchecked, e);
            }
            s_pathFailureLogged = true;
            // Keep to the file already loaded, if any; otherwise the store lives in memory.
            return s_entries is not null ? s_loadedFrom : null;
        }
    }

    private static Dictionary<string, Entry> Read(string path)
    {
        AtomicFile.RemoveLeftovers(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Dictionary<string, Entry>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damaged, just out of reach (permissions, a lock): the bytes stay where they are.
            s_readOnly = true;
            Debug.LogError($"Preferences in {path} could not be read; playing on with defaults and leaving the file as it is: {e.Message}");
            return new Dictionary<string, Entry>();
        }
        try
        {
            return Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            if (AtomicFile.MoveAside(path, e.Message) is null) s_readOnly = true;
            return new Dictionary<string, Entry>();
        }
    }

    /// <summary>
    /// Writes a throwaway table to memory and reads it back, so the first real write (often in the middle of a frame)
    /// does not compile this code first. Touches neither the store nor the disk; safe on any thread.
    /// </summary>
    public static void WarmUp() => Parse(Serialize(new Dictionary<string, Entry> { ["warm-up"] = new(Kind.Int, "1") }));

    private static Dictionary<string, Entry> Parse(byte[] bytes)
    {
        var entries = new Dictionary<string, Entry>();
        using var doc = JsonDocument.Parse(bytes);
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

    private static byte[] Serialize(Dictionary<string, Entry> entries)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in entries)
            {
                w.WriteStartObject(key);
                w.WriteString("type", e.Kind.ToString().ToLowerInvariant());
                w.WriteString("value", e.Value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
