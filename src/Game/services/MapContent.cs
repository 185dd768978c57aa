using System.Collections;
using Engine;
using Orvane;

/// <summary>
/// The maps that come as downloadable content. A map of <see cref="ExtraContentSettings"/> is offered only when it is
/// on the device already (downloaded before: the game works offline from the download folder afterwards) or when a
/// content server is known to fetch it from; with no server it is simply not offered. <see cref="Ensure"/> downloads
/// its package the first time it is needed, loads the map and its backdrop from the bundle and registers them as a
/// map template and sprites, so the rest of the game uses it like a built-in map.
/// </summary>
public sealed class MapContent : Singleton<MapContent>
{
    private const string TYPE = nameof(MapContent);

    /// <summary>Where the content server's files are ("http://HOST:PORT/content/"), or null when there is none.</summary>
    public Func<string?> ServerUrl { get; set; } = () => null;

    /// <summary>True while a download runs (one at a time).</summary>
    public bool IsDownloading { get; private set; }

    // Who waits for the running download: its starter, and any later caller (the package brings every extra map).
    private readonly List<(int Map, Action<IDownloadProgress>? Progress, Action<bool> Done)> m_waiting = new();

    /// <summary>Whether the map may be drawn: a built-in map always; a downloadable one when it is on the device or a content server is known.</summary>
    public bool CanOffer(int mapIndex) => ExtraContentSettings.I.Find(mapIndex) == null || IsReady(mapIndex) || ServerUrl() != null;

    /// <summary>Whether the map's template is registered (built in, or loaded from its bundle).</summary>
    public bool IsReady(int mapIndex) => MapRandomSettings.I.GetMapByIndex(mapIndex)?.GetTemplate() != null;

    /// <summary>
    /// Loads the extra maps of an earlier download from the download folder, before the first scene is built. Nothing
    /// happens when nothing was downloaded for this application version.
    /// </summary>
    public void LoadInstalled()
    {
        if (BundleConfig.SavedAssetVersion == null || !File.Exists(BundleConfig.GetDownloadPath() + BundleConstants.GetPlatformName()))
            return;
        if (BundleSystem.I!.InitializeNow(""))
            RegisterFromBundles();
    }

    /// <summary>
    /// Makes the map ready: at once when it is, otherwise by downloading its package from the content server, with
    /// progress reports on the way. <paramref name="onDone"/> tells whether the map can now be raced on. A call while a
    /// download runs waits for that one (it brings the whole package) rather than starting another.
    /// </summary>
    public void Ensure(int mapIndex, Action<IDownloadProgress>? onProgress, Action<bool> onDone)
    {
        if (IsReady(mapIndex))
        {
            onDone(true);
            return;
        }
        string? server = ServerUrl();
        if (ExtraContentSettings.I.Find(mapIndex) == null || server == null)
        {
            Debug.LogWarning($"[{TYPE}] - Map {mapIndex} is not on this device and {(server == null ? "no content server is known" : "is no downloadable content")}.");
            onDone(false);
            return;
        }
        m_waiting.Add((mapIndex, onProgress, onDone));
        if (IsDownloading) return;
        IsDownloading = true;
        SequenceManager.I!.Run(Download(server, mapIndex, progress =>
        {
            foreach (var waiting in m_waiting.ToList()) waiting.Progress?.Invoke(progress);
        }, _ =>
        {
            IsDownloading = false;
            var waiting = m_waiting.ToList();
            m_waiting.Clear();
            foreach (var (map, _, done) in waiting) done(IsReady(map));
        }));
    }

    private IEnumerator Download(string server, int mapIndex, Action<IDownloadProgress>? onProgress, Action<bool> onDone)
    {
        var version = ContentHttp.GetTextAsync(server + "version");
        yield return Wait.Until(() => version.IsCompleted);
        if (!version.IsCompletedSuccessfully || !ContentVersion.IsPlain(version.Result.Trim()))
        {
            Debug.LogError($"[{TYPE}] - The content server {server} gave no content version: {version.Exception?.InnerException?.Message ?? "unusable answer"}.");
            onDone(false);
            yield break;
        }
        var bundles = BundleSystem.I!;
        bool? catalogue = null;
        yield return bundles.DownloadCatalogs(new RequestCatalogModel(server, version.Result.Trim(), BundleLoadType.Network), ok => catalogue = ok);
        if (catalogue != true)
        {
            onDone(false);
            yield break;
        }
        bundles.PrepareDownload(ExtraContentSettings.I.Package);
        bool? downloaded = null;
        bundles.Download(ok => downloaded = ok, onProgress);
        yield return Wait.Until(() => downloaded.HasValue);
        if (downloaded != true || !bundles.InitializeNow(""))
        {
            onDone(false);
            yield break;
        }
        RegisterFromBundles();
        onDone(IsReady(mapIndex));
    }

    /// <summary>Registers every extra map whose bundle the bundle system can load: its backdrop sprites, then its map template.</summary>
    private void RegisterFromBundles()
    {
        var bundles = BundleSystem.I!;
        foreach (var model in ExtraContentSettings.I.Maps)
        {
            if (bundles.Manifest?.GetAllAssetBundles().Any(n => BundleLoader.PlainName(n) == model.Bundle) != true)
                continue;
            var text = bundles.Load<TextAsset>(model.Bundle, model.MapAsset);
            if (text == null)
                continue;
            if (model.BackdropAsset.Length > 0 && bundles.Load<SpriteAtlas>(model.Bundle, model.BackdropAsset) is { } backdrop)
                foreach (var (frame, sprite) in backdrop.Sprites)
                {
                    var s = sprite;
                    Resources.Register<Sprite>("Backgrounds/" + frame, () => s);
                }
            try
            {
                var doc = MapDocument.Parse(text.Text, model.MapAsset);
                Templates.Register(MapBuilder.CreateTemplate(doc));
                Debug.Log($"[{TYPE}] - Map '{doc.Name}' (index {model.MapIndex}) loaded from bundle '{model.Bundle}' of content version {bundles.LoadedAssetVersion}.");
            }
            catch (MapFormatException e)
            {
                Debug.LogError($"[{TYPE}] - The map '{model.MapAsset}' of bundle '{model.Bundle}' is unusable: {e.Message}");
            }
        }
    }
}
