/*
 * Turns requests for an asset, by bundle name and asset name, into loaded objects, in a blocking
 * and a coroutine form. The loading methods hand the bundle name to the BundleLoader, which loads
 * the dependencies and the file and calls back into RemapVariantName to learn which variant's file
 * to read. The map behind that call is the shared state: SetVariants replaces it, or the first
 * lookup builds a default. The constructor needs a manifest, which LoadManifest can read
 * beforehand.
 */
using System.Collections;
using Engine;

namespace Orvane;

/// <summary>Loads assets out of the bundles of one manifest and folder, with the chosen variant of each bundle.</summary>
public sealed class AssetLoader : IAssetLoader
{
    private const string TYPE = nameof(AssetLoader);

    private readonly BundleManifest m_manifest;
    private readonly BundleLoader m_bundleLoader;
    private readonly string[]? m_availableVariants;
    /// <summary>
    /// Null until SetVariants or the first lookup. The bundle loader resolves its file names
    /// through that lookup, so null also means that it has resolved none yet.
    /// </summary>
    private Dictionary<string, string>? m_bundleVariantMap;

    /// <param name="availableVariants">The variants on the device; null means any.</param>
    public AssetLoader(string loadingPath, BundleManifest manifest, string[]? availableVariants)
    {
        m_manifest = manifest;
        m_availableVariants = availableVariants;
        m_bundleLoader = new BundleLoader(loadingPath, manifest, RemapVariantName);
    }

    public BundleLoader BundleLoader => m_bundleLoader;
    public BundleManifest Manifest => m_manifest;

    /// <summary>Reads the manifest of the bundles in <paramref name="path"/> (the platform's manifest bundle); null when there is none or it is unusable.</summary>
    public static BundleManifest? LoadManifest(string path)
    {
        // Folder and file name are joined as they are, so the path has to end with a separator.
        string file = path + BundleConstants.GetPlatformName();
        if (!File.Exists(file))
            return null;
        var bundle = AssetBundle.LoadFromFile(file, null, out string error, out _);
        string? text = bundle?.LoadAsset<TextAsset>(BundleManifest.ASSET_NAME)?.Text;
        bundle?.Unload(false);
        if (bundle == null || text == null)
        {
            BundleLog.Error(TYPE, $"The manifest bundle {file} is unusable: {(bundle == null ? error : "it holds no " + BundleManifest.ASSET_NAME)}.");
            return null;
        }
        var manifest = BundleManifest.Parse(text, out error);
        if (manifest == null)
            BundleLog.Error(TYPE, $"The manifest in {file} is refused: {error}.");
        return manifest;
    }

    public bool SetVariants(string[] variants)
    {
        // One variant outside the available ones rejects the whole request; the current map and
        // the loaded bundles stay as they are.
        if (m_availableVariants != null && variants.Any(v => !m_availableVariants.Contains(v)))
            return false;
        var map = BuildVariantMap(variants);
        // Unloading clears the entry's resolved file name, so its next load asks again and gets
        // the new variant. Bundles whose choice is unchanged stay loaded. Without a map no name
        // has been resolved, so there is nothing to drop.
        if (m_bundleVariantMap != null)
            foreach (var (plain, full) in m_bundleVariantMap)
                if (!map.TryGetValue(plain, out string? now) || now != full)
                    m_bundleLoader.Unload(plain);
        m_bundleVariantMap = map;
        return true;
    }

    /// <summary>The file name of the chosen variant of <paramref name="name"/>; the name itself when it has none.</summary>
    public string RemapVariantName(string name)
    {
        m_bundleVariantMap ??= BuildVariantMap(Array.Empty<string>());
        return m_bundleVariantMap.GetValueOrDefault(name, name);
    }

    public T? LoadAsset<T>(string bundle, string asset) where T : class
    {
        var loaded = m_bundleLoader.Load(bundle);
        if (loaded == null)
        {
            BundleLog.FollowUpError(TYPE, $"Loading bundle '{bundle}' failed.");
            return null;
        }
        var result = loaded.LoadAsset<T>(asset);
        if (result == null)
            BundleLog.Error(TYPE, $"Loading asset '{asset}' ({typeof(T).Name}) from bundle '{bundle}' failed.");
        return result;
    }

    public T[] LoadAllAsset<T>(string bundle, string asset) where T : class
    {
        var loaded = m_bundleLoader.Load(bundle);
        if (loaded == null)
        {
            BundleLog.FollowUpError(TYPE, $"Loading bundle '{bundle}' failed.");
            return Array.Empty<T>();
        }
        var result = loaded.LoadAssetWithSubAssets<T>(asset);
        if (result.Length == 0)
            BundleLog.Error(TYPE, $"Loading assets '{asset}' ({typeof(T).Name}) from bundle '{bundle}' failed.");
        return result;
    }

    /// <summary>
    /// As an iterator it starts nothing until it is first advanced. From then on the callback comes
    /// from the load's completion, not from the loop, and gets null when the bundle or the asset
    /// fails.
    /// </summary>
    public IEnumerator LoadAssetAsync<T>(string bundle, string asset, Action<T?>? callback) where T : class
    {
        bool loading = true;
        m_bundleLoader.LoadAsync(bundle).OnCompleted(loaded =>
        {
            if (loaded == null)
            {
                BundleLog.FollowUpError(TYPE, $"Loading bundle '{bundle}' failed.");
                loading = false;
                callback?.Invoke(null);
                return;
            }
            var request = loaded.LoadAssetAsync<T>(asset);
            request.Completed += done =>
            {
                // Cleared before the callback, so that an exception thrown there cannot keep the
                // loop below waiting.
                loading = false;
                var result = done.Asset as T;
                if (result == null)
                    BundleLog.Error(TYPE, $"Loading asset '{asset}' ({typeof(T).Name}) from bundle '{bundle}' failed.");
                callback?.Invoke(result);
            };
        });
        while (loading)
            yield return null;
    }

    /// <summary>
    /// The callback gets null when the bundle fails, but an empty array when the bundle loads
    /// without a matching asset; LoadAllAsset returns an empty array in both cases.
    /// </summary>
    public IEnumerator LoadAllAssetAsync<T>(string bundle, string asset, Action<T[]?>? callback) where T : class
    {
        bool loading = true;
        m_bundleLoader.LoadAsync(bundle).OnCompleted(loaded =>
        {
            if (loaded == null)
            {
                BundleLog.FollowUpError(TYPE, $"Loading bundle '{bundle}' failed.");
                loading = false;
                callback?.Invoke(null);
                return;
            }
            var request = loaded.LoadAssetWithSubAssetsAsync<T>(asset);
            request.Completed += done =>
            {
                loading = false;
                var result = done.AllAssets.OfType<T>().ToArray();
                if (result.Length == 0)
                    BundleLog.Error(TYPE, $"Loading assets '{asset}' ({typeof(T).Name}) from bundle '{bundle}' failed.");
                callback?.Invoke(result);
            };
        });
        while (loading)
            yield return null;
    }

    public Hash128 GetBundleHash(string bundle) => m_manifest.GetAssetBundleHash(RemapVariantName(bundle));

    /// <summary>
    /// Loads the bundle and its dependencies if need be, blocking. A path such as
    /// ui/icons/Close.png becomes Close, so equal file names in different folders appear more than
    /// once.
    /// </summary>
    public string[] GetAllAssetNames(string bundle) =>
        m_bundleLoader.Load(bundle)?.GetAllAssetNames().Select(p => Path.GetFileNameWithoutExtension(p.Replace('\\', '/').Split('/')[^1])).ToArray()
        ?? Array.Empty<string>();

    public void UnloadBundle(string bundle) => m_bundleLoader.Unload(bundle);

    public void UnloadAllBundles() => m_bundleLoader.UnloadAll();

    public void SafeUnloadBundles(IEnumerable<string> keep) => m_bundleLoader.SafeUnload(keep);

    /// <summary>Plain name → file name: a requested variant wins, otherwise the first variant the manifest lists.</summary>
    private Dictionary<string, string> BuildVariantMap(string[] variants)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string full in m_manifest.GetAllAssetBundlesWithVariant())
        {
            int dot = full.LastIndexOf('.');
            string plain = full[..dot];
            // With hud.sd listed before hud.hd, the dot is at 3 and the plain name is hud: hud.sd
            // enters first, and hud.hd replaces it when hd is requested. If both are requested,
            // the one listed later wins.
            if (!map.ContainsKey(plain) || variants.Contains(full[(dot + 1)..]))
                map[plain] = full;
        }
        return map;
    }
}
