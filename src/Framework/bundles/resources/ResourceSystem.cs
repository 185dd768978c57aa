/*
 * Serves assets from one dictionary, filling it on a miss from the built-in resources when the
 * bundle name is empty and from BundleSystem otherwise. The Load forms run a Preload form, which
 * marks the key and stores the result, then read the dictionary and cast what they find; the async
 * forms do this in a sequence and answer through a callback. Marks exist on two levels, cache keys
 * here and bundle names in BundleSystem, and a new cycle resets both. A failed load stores
 * nothing, so the next request tries again.
 */
using System.Collections;
using Engine;

namespace Orvane;

/// <summary>
/// A cache of loaded assets keyed by bundle, asset name and kind ("{bundle}/{asset}.{kind}"; built-in resources have
/// an empty bundle name). Every load marks its key; a cycle is: <see cref="ResetAssetCacheReferences"/>, load (which
/// marks), <see cref="MarkBundle"/> what must stay, then <see cref="Clear"/>(false) frees the rest and unloads the
/// bundles nothing marked.
/// </summary>
public sealed class ResourceSystem : ComponentSingleton<ResourceSystem>
{
    private const string TYPE = nameof(ResourceSystem);
    public const string TEMPLATE_KIND = "template";

    private readonly Dictionary<string, LoadedResource> m_loadedResources = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled before a load is tried, so it can hold keys that have no cache entry. Clear reads it
    /// but leaves it as it is; only ResetAssetCacheReferences empties it.
    /// </summary>
    private readonly HashSet<string> m_markedCacheKeys = new(StringComparer.Ordinal);

    public int CachedCount => m_loadedResources.Count;
    public bool IsCached<T>(string bundle, string asset) => m_loadedResources.ContainsKey(CacheKey<T>(bundle, asset));

    /// <summary>
    /// Scene-object types share one kind because a template stands behind them all: GameObject and
    /// any component type give "ui/Main.template" for bundle "ui" and asset "Main", while a class
    /// Foo gives "ui/Main.Foo". With an empty bundle name the key starts with the slash, as in
    /// "/Main.template".
    /// </summary>
    public static string CacheKey<T>(string bundle, string asset) =>
        string.Format("{0}/{1}.{2}", bundle, asset, BuiltInResources.IsSceneObjectType(typeof(T)) ? TEMPLATE_KIND : typeof(T).Name);

    public T? Load<T>(string asset) where T : class => Load<T>("", asset);

    public T? Load<T>(string bundle, string asset) where T : class
    {
        Preload<T>(bundle, asset);
        return m_loadedResources.TryGetValue(CacheKey<T>(bundle, asset), out var loaded) ? SafeCast<T>(loaded.Resource) : null;
    }

    public List<T>? LoadAll<T>(string asset) where T : class => LoadAll<T>("", asset);

    public List<T>? LoadAll<T>(string bundle, string asset) where T : class
    {
        PreloadAll<T>(bundle, asset);
        return m_loadedResources.TryGetValue(CacheKey<T>(bundle, asset), out var loaded) && loaded.Resources != null
            ? SafeCast<T>(loaded.Resources)
            : null;
    }

    public void LoadAsync<T>(string asset, Action<T?>? callback) where T : class => LoadAsync("", asset, callback);

    public void LoadAsync<T>(string bundle, string asset, Action<T?>? callback) where T : class =>
        StartSequence(StartLoadAsync(bundle, asset, callback));

    public void LoadAllAsync<T>(string asset, Action<List<T>?>? callback) where T : class => LoadAllAsync("", asset, callback);

    public void LoadAllAsync<T>(string bundle, string asset, Action<List<T>?>? callback) where T : class =>
        StartSequence(StartLoadAllAsync(bundle, asset, callback));

    public void Preload<T>(string bundle, string asset) where T : class
    {
        string key = CacheKey<T>(bundle, asset);
        // Marking comes before the cache check so that a hit also counts as use; otherwise
        // Clear(false) would drop an asset that was requested again in this cycle.
        m_markedCacheKeys.Add(key);
        if (m_loadedResources.ContainsKey(key))
            return;
        object? loaded;
        if (bundle.Length == 0)
        {
            BundleLog.Info(TYPE, "Failed to load asset '" + asset + "' from bundle '" + bundle + "', load it form Resources instead.", BundleLog.RESOURCE_FILTER);
            loaded = BuiltInResources.IsSceneObjectType(typeof(T)) ? BuiltInResources.LoadTemplate(asset) : BuiltInResources.Load<T>(asset);
        }
        else
        {
            // A scene-object request asks the bundle for a Template whatever T is, because the
            // entry is shared by all scene-object types through their common key.
            loaded = BuiltInResources.IsSceneObjectType(typeof(T)) ? BundleSystem.I!.Load<Template>(bundle, asset) : BundleSystem.I!.Load<T>(bundle, asset);
        }
        if (loaded == null)
        {
            BundleLog.Info(TYPE, "Failed to load asset '" + asset + "' from Resources.", BundleLog.RESOURCE_FILTER);
            return;
        }
        m_loadedResources[key] = new LoadedResource(bundle, loaded);
    }

    /// <summary>
    /// Stores the assets in Resources and leaves Resource null, which is the layout LoadAll reads
    /// back. An empty result is logged as an error and not cached.
    /// </summary>
    public void PreloadAll<T>(string bundle, string asset) where T : class
    {
        string key = CacheKey<T>(bundle, asset);
        m_markedCacheKeys.Add(key);
        if (m_loadedResources.ContainsKey(key))
            return;
        object[] loaded;
        // Arrays from a bundle pass as object[] through array covariance and are stored as
        // returned; the lists of built-in resources are copied into arrays first.
        if (BuiltInResources.IsSceneObjectType(typeof(T)))
            loaded = bundle.Length == 0 ? BuiltInResources.LoadAllTemplates(asset).ToArray<object>() : BundleSystem.I!.LoadAll<Template>(bundle, asset);
        else
            loaded = bundle.Length == 0 ? BuiltInResources.LoadAll<T>(asset).ToArray<object>() : BundleSystem.I!.LoadAll<T>(bundle, asset);
        if (loaded.Length == 0)
        {
            BundleLog.Error(TYPE, "Failed to load asset '" + asset + "', the asset didn't exist in the project");
            return;
        }
        m_loadedResources[key] = new LoadedResource(bundle, null, loaded);
    }

    public IEnumerator StartLoadAsync<T>(string bundle, string asset, Action<T?>? callback) where T : class
    {
        yield return PreloadAsync<T>(bundle, asset);
        // PreloadAsync returns no result of its own, so the presence of the key is the test of
        // success. A missing entry is logged and reported to the callback as null.
        if (m_loadedResources.TryGetValue(CacheKey<T>(bundle, asset), out var loaded))
        {
            SafeCall(callback, SafeCast<T>(loaded.Resource));
            yield break;
        }
        BundleLog.Error(TYPE, "Failed to load asset '" + asset + "' from bundle '" + bundle + "' async, the asset didn't exist in the project.");
        SafeCall(callback, null);
    }

    public IEnumerator StartLoadAllAsync<T>(string bundle, string asset, Action<List<T>?>? callback) where T : class
    {
        yield return PreloadAllAsync<T>(bundle, asset);
        if (m_loadedResources.TryGetValue(CacheKey<T>(bundle, asset), out var loaded) && loaded.Resources != null)
        {
            SafeCall(callback, SafeCast<T>(loaded.Resources));
            yield break;
        }
        BundleLog.Error(TYPE, "Failed to load asset '" + asset + "' from bundle '" + bundle + "' async, the asset didn't exist in the project.");
        SafeCall(callback, null);
    }

    /// <summary>
    /// A built-in asset is loaded within the first step and followed by one yield; a bundle asset
    /// takes as long as the loader's sequence.
    /// </summary>
    public IEnumerator PreloadAsync<T>(string bundle, string asset) where T : class
    {
        if (bundle.Length == 0)
        {
            Preload<T>(bundle, asset);
            yield return null;
            yield break;
        }
        // The key is built from T although the load runs with Template. Both give the template
        // kind, so StartLoadAsync finds the entry under the key it computes itself.
        yield return BuiltInResources.IsSceneObjectType(typeof(T)) ? PreloadBundleAsync<Template>(bundle, asset, CacheKey<T>(bundle, asset)) : PreloadBundleAsync<T>(bundle, asset);
    }

    public IEnumerator PreloadAllAsync<T>(string bundle, string asset) where T : class
    {
        if (bundle.Length == 0)
        {
            PreloadAll<T>(bundle, asset);
            yield break;
        }
        yield return PreloadAllBundleAsync<T>(bundle, asset);
    }

    public IEnumerator PreloadBundleAsync<T>(string bundle, string asset) where T : class => PreloadBundleAsync<T>(bundle, asset, CacheKey<T>(bundle, asset));

    private IEnumerator PreloadBundleAsync<T>(string bundle, string asset, string key) where T : class
    {
        m_markedCacheKeys.Add(key);
        if (m_loadedResources.ContainsKey(key))
            yield break;
        int start = Time.FrameCount;
        T? result = null;
        var load = BundleSystem.I!.LoadAssetAsync<T>(bundle, asset, r => result = r);
        // With no loader set, BundleSystem returns null instead of a sequence and has already
        // called back with null, so there is nothing to wait for and the next check ends the
        // method.
        if (load != null)
            yield return load;
        if (result == null)
            yield break;
        m_loadedResources[key] = new LoadedResource(bundle, result);
        BundleLog.Info(TYPE, $"Loaded '{asset}' from frame {start} to {Time.FrameCount}", BundleLog.RESOURCE_FILTER);
    }

    public IEnumerator PreloadAllBundleAsync<T>(string bundle, string asset) where T : class
    {
        string key = CacheKey<T>(bundle, asset);
        m_markedCacheKeys.Add(key);
        if (m_loadedResources.ContainsKey(key))
            yield break;
        int start = Time.FrameCount;
        T[]? result = null;
        var load = BundleSystem.I!.LoadAllAssetAsync<T>(bundle, asset, r => result = r);
        if (load != null)
            yield return load;
        // An empty array counts as a failure, as in PreloadAll: the key stays marked but gets no
        // entry, and StartLoadAllAsync then reports null.
        if (result == null || result.Length == 0)
            yield break;
        m_loadedResources[key] = new LoadedResource(bundle, null, result.Cast<object>().ToArray());
        BundleLog.Info(TYPE, $"Loaded all of '{asset}' from frame {start} to {Time.FrameCount}", BundleLog.RESOURCE_FILTER);
    }

    /// <summary>Marks every cached key of <paramref name="bundle"/> (and of bundles whose name begins with it) and the bundle itself.</summary>
    public void MarkBundle(string bundle)
    {
        // The match is by plain prefix: "ui" covers "ui/Main.template" and also
        // "ui2/Main.template", and an empty name covers every cached key. BundleSystem receives
        // only the given name, not the other bundles matched here.
        foreach (string key in m_loadedResources.Keys)
            if (key.StartsWith(bundle, StringComparison.Ordinal))
                m_markedCacheKeys.Add(key);
        BundleSystem.I?.MarkBundle(bundle);
    }

    /// <summary>Empties the cache (<paramref name="clearAll"/>) or drops what is not marked; then unloads unmarked bundles and releases unused assets.</summary>
    public void Clear(bool clearAll)
    {
        // Entries go first, so that the collection at the end can reclaim what only the cache
        // still referenced. The key list is completed before the first removal, which keeps the
        // search apart from the changes.
        if (clearAll)
            m_loadedResources.Clear();
        else
            foreach (string key in m_loadedResources.Keys.Where(k => !m_markedCacheKeys.Contains(k)).ToList())
                m_loadedResources.Remove(key);
        // Marks decide here even when clearAll is true: the whole cache is emptied, but marked
        // bundles stay loaded.
        if (BundleSystem.Exists)
            BundleSystem.I!.UnloadUnusedBundles();
        BuiltInResources.UnloadUnusedAssets();
    }

    /// <summary>Starts a new cycle of marking.</summary>
    public void ResetAssetCacheReferences()
    {
        // Both levels of marks are reset together, so that the next Clear(false) judges entries
        // and bundles by the same cycle.
        if (BundleSystem.Exists)
            BundleSystem.I!.ResetBundleReferences();
        m_markedCacheKeys.Clear();
    }

    /// <summary>The bundles the cache holds assets of, each followed by its dependencies, without repeats.</summary>
    public List<string> LoadedBundles
    {
        get
        {
            var names = new List<string>();
            // Built-in entries have an empty bundle name and are left out. If assets of "a" and
            // "b" are cached and "a" depends on "b" and "c", the result is a, b, c: "b" is already
            // listed when its own turn comes.
            foreach (var bundle in m_loadedResources.Values.Select(r => r.BundleName).Where(b => b.Length > 0).Distinct())
            {
                if (!names.Contains(bundle))
                    names.Add(bundle);
                foreach (string dependency in BundleSystem.I!.GetDependencies(bundle))
                    if (!names.Contains(dependency))
                        names.Add(dependency);
            }
            return names;
        }
    }

    /// <summary>
    /// The direct match is tried first, so a request for GameObject returns the object itself; only
    /// for another T is the object searched for a component. Null matches neither case and gives
    /// null.
    /// </summary>
    public static T? SafeCast<T>(object? obj) where T : class => obj switch
    {
        T t => t,
        GameObject go => go.GetComponent<T>(),
        _ => null,
    };

    /// <summary>
    /// Objects that do not yield a T are dropped, so the list can be shorter than the input, or
    /// empty, without being null.
    /// </summary>
    public static List<T> SafeCast<T>(IEnumerable<object> objects) where T : class =>
        objects.Select(SafeCast<T>).Where(o => o != null).Select(o => o!).ToList();

    /// <summary>Calls <paramref name="callback"/>; an error it raises is written to the standard output and goes no further.</summary>
    public static void SafeCall<T>(Action<T>? callback, T argument)
    {
        if (callback == null)
            return;
        // Catching here lets the loading sequence that made the call run to its end even when the
        // callback throws.
        try { callback(argument); }
        catch (Exception e) { Console.WriteLine(e); }
    }
}
