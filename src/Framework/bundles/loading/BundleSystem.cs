using System.Collections;
using Engine;

namespace Orvane;

/// <summary>
/// The entry point of bundle loading: decides whether bundles come from the download folder or the streaming
/// content folder, loads the platform's manifest, drives the download service, selects the variant and keeps the
/// set of bundles marked as in use. Starts on the streaming folder's manifest when the application carries one and
/// switches to the download folder through <see cref="Initialize"/> once a valid download exists.
/// </summary>
public sealed class BundleSystem : ComponentSingleton<BundleSystem>
{
    private const string TYPE = nameof(BundleSystem);

    private BundleLoadType m_bundleLoadType;
    private IAssetLoader? m_assetLoader;
    private BundleManifest? m_manifest;
    private readonly HashSet<string> m_markedBundles = new(StringComparer.Ordinal);

    /// <summary>The content version of the loaded manifest; null for the streaming folder.</summary>
    public string? LoadedAssetVersion { get; private set; }
    public string LoadedVariant { get; private set; } = "";

    public BundleLoadType LoadType { get => m_bundleLoadType; set => m_bundleLoadType = value; }
    public IAssetLoader? Loader => m_assetLoader;
    public BundleManifest? Manifest => m_manifest;
    public IReadOnlyCollection<string> MarkedBundles => m_markedBundles;

    protected override void SingletonAwakened()
    {
        m_bundleLoadType = BundleLoadType.Network;
        string streaming = BundleConstants.GetStreamingBundlesPath();
        var manifest = AssetLoader.LoadManifest(streaming);
        if (manifest != null)
        {
            m_manifest = manifest;
            SetAssetLoader(new AssetLoader(streaming, manifest, null));
        }
    }

    public void SetAssetLoader(IAssetLoader loader)
    {
        m_assetLoader?.UnloadAllBundles();
        loader.SetVariants(new[] { LoadedVariant });
        m_assetLoader = loader;
    }

    /// <summary>Points the loader at the download folder when it holds a valid download for this application, else at the streaming folder.</summary>
    public void Initialize(string? variant, Action<bool>? onCompleted)
    {
        BundleLog.Info(TYPE, $"Load type: {m_bundleLoadType}");
        StartSequence(SetupManifest(variant ?? "", onCompleted));
    }

    private IEnumerator SetupManifest(string variant, Action<bool>? onCompleted)
    {
        var (path, version, available) = ChooseFolder(variant);
        LoadedAssetVersion = null;
        UnloadAll();
        yield return null;
        onCompleted?.Invoke(UseManifest(path, version, available, variant));
    }

    /// <summary>
    /// <see cref="Initialize"/> at once, without waiting a frame: for start-up, where what was downloaded before must
    /// be usable before the first scene is built. Returns whether a manifest was loaded.
    /// </summary>
    public bool InitializeNow(string? variant)
    {
        BundleLog.Info(TYPE, $"Load type: {m_bundleLoadType}");
        var (path, version, available) = ChooseFolder(variant ?? "");
        LoadedAssetVersion = null;
        UnloadAll();
        return UseManifest(path, version, available, variant ?? "");
    }

    private static (string Path, string? Version, string[]? Available) ChooseFolder(string variant)
    {
        string path = BundleConfig.GetDownloadPath();
        BundleLog.Info(TYPE, $"Download folder: {path}");
        string? version = BundleConfig.SavedAssetVersion;
        string[] available = BundleConfig.SavedAssetVariants;
        if (File.Exists(path + BundleConstants.GetPlatformName()) && !string.IsNullOrEmpty(version)
            && (variant.Length == 0 || available.Contains(variant)))
            return (path, version, available);
        path = BundleConstants.GetStreamingBundlesPath();
        BundleLog.Info(TYPE, $"No valid download for this application; using {path}");
        return (path, null, null);
    }

    private bool UseManifest(string path, string? version, string[]? available, string variant)
    {
        BundleLog.Info(TYPE, $"Manifest load starts at frame {Time.FrameCount}");
        var manifest = AssetLoader.LoadManifest(path);
        if (manifest == null)
        {
            BundleLog.Error(TYPE, $"The bundle manifest of {path} failed to load.");
            return false;
        }
        BundleLog.Info(TYPE, $"Manifest load ends at frame {Time.FrameCount}");
        m_manifest = manifest;
        LoadedAssetVersion = version;
        LoadedVariant = variant;
        SetAssetLoader(new AssetLoader(path, manifest, available));
        return true;
    }

    public IEnumerator DownloadCatalogs(RequestCatalogModel model, Action<bool>? onFinished)
    {
        if (m_bundleLoadType == BundleLoadType.Simulate)
        {
            BundleLog.Info(TYPE, "Simulated bundles: no download is needed.");
            LoadedAssetVersion = model.Version;
            onFinished?.Invoke(true);
            yield break;
        }
        yield return DownloadService.I!.DownloadCatalogs(model, onFinished);
    }

    public bool PrepareDownload(BundlePackageType packageType) =>
        m_bundleLoadType != BundleLoadType.Simulate && DownloadService.I!.PrepareDownload(packageType, new[] { LoadedVariant });

    public bool PrepareLoadFromStreaming(BundlePackageType packageType, IList<string>? names) =>
        m_bundleLoadType != BundleLoadType.Simulate && DownloadService.I!.PrepareLoadFromStreaming(packageType, names, new[] { LoadedVariant });

    public void Download(Action<bool>? onComplete, Action<IDownloadProgress>? onProgress)
    {
        if (m_bundleLoadType == BundleLoadType.Simulate)
        {
            BundleLog.Info(TYPE, "Simulated bundles: no download is needed.");
            onComplete?.Invoke(true);
            return;
        }
        DownloadService.I!.StartDownload(success =>
        {
            if (success)
            {
                LoadedAssetVersion = BundleConfig.SavedAssetVersion;
                onComplete?.Invoke(true);
            }
            else
            {
                // Back to whatever is valid on the device before reporting the failure.
                Initialize(LoadedVariant, _ => onComplete?.Invoke(false));
            }
        }, onProgress);
    }

    public void StopDownload() => DownloadService.I?.StopDownload();

    public float FetchDownloadSize() => DownloadService.I?.FetchDownloadSize() ?? 0f;

    public IEnumerator ClearBundleCaches(Action? onComplete)
    {
        DownloadService.I!.ClearDownloadCaches();
        if (m_bundleLoadType != BundleLoadType.Simulate)
            yield return SetupManifest(LoadedVariant, null);
        onComplete?.Invoke();
    }

    public T? Load<T>(string bundle, string asset) where T : class
    {
        MarkBundle(bundle);
        return m_assetLoader?.LoadAsset<T>(bundle, asset);
    }

    public T[] LoadAll<T>(string bundle, string asset) where T : class
    {
        MarkBundle(bundle);
        return m_assetLoader?.LoadAllAsset<T>(bundle, asset) ?? Array.Empty<T>();
    }

    public IEnumerator? LoadAssetAsync<T>(string bundle, string asset, Action<T?>? callback) where T : class
    {
        if (m_assetLoader == null)
        {
            callback?.Invoke(null);
            return null;
        }
        MarkBundle(bundle);
        return m_assetLoader.LoadAssetAsync(bundle, asset, callback);
    }

    public IEnumerator? LoadAllAssetAsync<T>(string bundle, string asset, Action<T[]?>? callback) where T : class
    {
        if (m_assetLoader == null)
        {
            callback?.Invoke(null);
            return null;
        }
        MarkBundle(bundle);
        return m_assetLoader.LoadAllAssetAsync(bundle, asset, callback);
    }

    public void UnloadBundle(string name) => m_assetLoader?.UnloadBundle(name);

    public void UnloadAll() => m_assetLoader?.UnloadAllBundles();

    /// <summary>Unloads every bundle not marked since the last <see cref="ResetBundleReferences"/> (and not a dependency of a marked one).</summary>
    public void UnloadUnusedBundles() => m_assetLoader?.SafeUnloadBundles(m_markedBundles);

    public void MarkBundle(string name) => m_markedBundles.Add(name);

    public void ResetBundleReferences() => m_markedBundles.Clear();

    public Hash128 GetBundleHash(string name) => m_assetLoader?.GetBundleHash(name) ?? Hash128.AllSet;

    public string[] GetAllAssetNames(string name)
    {
        MarkBundle(name);
        return m_assetLoader?.GetAllAssetNames(name) ?? Array.Empty<string>();
    }

    public string[] GetDependencies(string name) => m_manifest?.GetAllDependencies(name) ?? Array.Empty<string>();

    public void SetLocaleVariant(string variant)
    {
        if (variant == LoadedVariant)
            return;
        LoadedVariant = variant;
        m_assetLoader?.SetVariants(new[] { variant });
    }
}
