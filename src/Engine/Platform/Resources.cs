using System.Text.Json;

namespace Engine;

/// <summary>
/// Built-in resources by path ("Settings/GameSettings", "Audios/SE/Jump", "Timelines/Timeline_Ending").
/// Registered factories win; otherwise a JSON asset at content/Resources/&lt;path&gt;.json is deserialised.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<(string path, Type type), Func<object?>> s_registry = new();

    public static void Register<T>(string path, Func<T?> factory) where T : class =>
        s_registry[(Normalize(path), typeof(T))] = factory;

    public static bool IsRegistered<T>(string path) => s_registry.ContainsKey((Normalize(path), typeof(T)));

    /// <summary>The resource at <paramref name="path"/>, or null when there is none (a broken asset is logged).</summary>
    public static T? Load<T>(string path) where T : class
    {
        var key = (Normalize(path), typeof(T));
        if (s_registry.TryGetValue(key, out var factory))
        {
            try { return factory() as T; }
            catch (Exception e) { Debug.LogError($"Resource '{path}' failed to load: {e.Message}"); return null; }
        }
        // A registration for a derived type also serves a request for its base.
        foreach (var (k, f) in s_registry)
            if (k.path == key.Item1 && typeof(T).IsAssignableFrom(k.type))
                return f() as T;
        return LoadJson<T>(path);
    }

    /// <summary>
    /// Every registered resource of type <typeparamref name="T"/> directly or deeper under <paramref name="folder"/>,
    /// ordered by path (sprites of the art sheets, clips, timelines; JSON settings assets are loaded one by one).
    /// </summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        string prefix = Normalize(folder);
        prefix = prefix.Length == 0 ? "" : prefix + "/";
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (path, type) in s_registry.Keys)
            if (path.StartsWith(prefix, StringComparison.Ordinal) && typeof(T).IsAssignableFrom(type))
                paths.Add(path);
        var result = new List<T>();
        foreach (var path in paths)
            if (Load<T>(path) is { } loaded)
                result.Add(loaded);
        return result;
    }

    /// <summary>The asset at <paramref name="path"/>, or a new instance with its defaults.</summary>
    public static T LoadOrCreate<T>(string path) where T : class, new() => Load<T>(path) ?? new T();

    public static string AssetFilePath(string path) =>
        Path.Combine(Application.ContentRoot, "Resources", Normalize(path) + ".json");

    /// <summary>
    /// Reads and deserialises the JSON asset at <paramref name="path"/> once on a worker and throws the result away:
    /// the first deserialisation of a type builds its serialiser metadata and compiles its code, which costs
    /// milliseconds per type; doing that ahead leaves the real load, later on the main thread, only the parsing.
    /// Nothing is registered or cached by path, so the asset is still loaded exactly as <see cref="Load{T}"/> does.
    /// </summary>
    public static Task WarmUpJson<T>(string path) where T : class
    {
        var file = AssetFilePath(path);
        return Task.Run(() =>
        {
            try
            {
                if (File.Exists(file)) JsonSerializer.Deserialize<T>(File.ReadAllText(file), JsonAssets.Options);
            }
            catch (Exception e) when (e is JsonException or IOException or NotSupportedException or InvalidOperationException)
            {
                // Only speed is lost: the real load reports a broken asset itself.
            }
        });
    }

    private static T? LoadJson<T>(string path) where T : class
    {
        var file = AssetFilePath(path);
        if (!File.Exists(file)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(file), JsonAssets.Options);
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or InvalidOperationException)
        {
            Debug.LogError($"Settings asset {file} is malformed, using defaults: {e.Message}");
            return null;
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    internal static void Reset() => s_registry.Clear();
}
