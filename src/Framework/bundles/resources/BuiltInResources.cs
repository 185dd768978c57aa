using Engine;

namespace Orvane;

/// <summary>
/// The application's built-in resources as the resource cache and units see them: scene objects are the registered
/// templates (<see cref="Template"/>), everything else goes through the engine's <see cref="Resources"/>.
/// </summary>
public static class BuiltInResources
{
    /// <summary>Whether a request for <paramref name="type"/> means a scene object (a template, an object or one of its components).</summary>
    public static bool IsSceneObjectType(Type type) =>
        type == typeof(Template) || type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type);

    public static Template? LoadTemplate(string path) => Templates.Get(Normalize(path));

    public static T? Load<T>(string path) where T : class => Resources.Load<T>(path);

    /// <summary>Every template at or under <paramref name="path"/>, by name.</summary>
    public static List<Template> LoadAllTemplates(string path)
    {
        string folder = Normalize(path);
        return Templates.All
            .Where(t => folder.Length == 0 || t.Name == folder || t.Name.StartsWith(folder + "/", StringComparison.Ordinal))
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The resource at <paramref name="path"/> (if any), then every registered one of the type under it as a folder.</summary>
    public static List<T> LoadAll<T>(string path) where T : class
    {
        var result = new List<T>();
        if (Resources.Load<T>(path) is { } single)
            result.Add(single);
        foreach (var o in Resources.LoadAll<T>(Normalize(path)))
            if (!result.Contains(o))
                result.Add(o);
        return result;
    }

    /// <summary>Loads a template at the start of the next frame and calls back there.</summary>
    public static void LoadTemplateAsync(string path, Action<Template?> callback) =>
        MainThreadCompletions.Add(() =>
        {
            callback(LoadTemplate(path));
            return true;
        });

    /// <summary>Releases what nothing references any more: managed objects go with the next collection.</summary>
    public static void UnloadUnusedAssets() => GC.Collect();

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
