/*
 * Turns catalogue differences into a queue of files and works that queue off step by step in a
 * sequence. DownloadCatalogs fills the remote or streaming catalogue, a Prepare method compares it
 * with the local one and fills m_requests, and ProcessDownload calls ProcessRequest once per step
 * until the queue is empty or a file fails. These stages share m_requests, and Reset empties it,
 * so a catalogue request discards a queue prepared before it. The local catalogue records what is
 * finished: an entry is added after its file has been moved, which lets a later Prepare skip that
 * file.
 */
using System.Collections;
using Engine;

namespace Orvane;

/// <summary>
/// Brings the bundles of a content version onto the device: fetches the version's "catalog.txt", compares it with the
/// local catalogue of the download folder, queues what is missing or changed for a package type and the chosen
/// variants, downloads several files at a time (largest first), moves each finished file into the download folder
/// and rewrites the local catalogue after every file, so an interrupted download keeps what it finished.
/// Calling order: <see cref="DownloadCatalogs"/> (wait for it), <see cref="PrepareDownload"/> or
/// <see cref="PrepareLoadFromStreaming"/>, optionally <see cref="FetchDownloadSize"/>, then <see cref="StartDownload"/>.
/// </summary>
public sealed class DownloadService : ComponentSingleton<DownloadService>
{
    private const string TYPE = nameof(DownloadService);

    /// <summary>
    /// Set by PrepareLoadFromStreaming and cleared by Reset; while true, a finished download does
    /// not save the version and variants.
    /// </summary>
    private bool m_isLoadFromStreaming;
    private int m_maxDownloadRequest;
    private string m_assetVersion = "";
    private string[] m_variants = Array.Empty<string>();
    /// <summary>
    /// File names are appended to this address, and to m_downloadPath, without a separator, so both
    /// have to end with one.
    /// </summary>
    private string m_downloadURL = "";
    private string m_downloadPath = "";
    private SequenceHandle? m_downloadSequence;
    private readonly BundleCatalogs m_localCatalogs = new();
    private BundleCatalogs? m_streamingCatalogs;
    private BundleCatalogs? m_remoteCatalogs;
    /// <summary>
    /// Files still to be finished, in download order. Finished ones are removed, so the count and
    /// the size sum shrink while a download runs.
    /// </summary>
    private readonly List<RequestSet> m_requests = new();

    /// <summary>The bundle whose request was looked at last; "" when idle. Loading that bundle is refused meanwhile.</summary>
    public string DownloadingBundleName { get; private set; } = "";

    /// <summary>
    /// Values below 1 become 1: with 0, ProcessRequest would start nothing and ProcessDownload
    /// would loop without end.
    /// </summary>
    public int MaxDownloadRequest { get => m_maxDownloadRequest; set => m_maxDownloadRequest = Math.Clamp(value, 1, BundleConfig.MAX_DOWNLOAD_REQUEST); }
    public bool IsDownloading => m_downloadSequence is { IsRunning: true };
    public BundleCatalogs LocalCatalogs => m_localCatalogs;
    public BundleCatalogs? RemoteCatalogs => m_remoteCatalogs;
    public BundleCatalogs? StreamingCatalogs => m_streamingCatalogs;
    public IReadOnlyList<RequestSet> Requests => m_requests;
    public string DownloadPath => m_downloadPath;

    /// <summary>The most downloads that ran at once in the current or last download (diagnostics and tests).</summary>
    public int PeakRunningRequests { get; private set; }

    protected override void SingletonAwakened()
    {
        m_maxDownloadRequest = Math.Clamp(Environment.ProcessorCount, BundleConfig.MIN_DOWNLOAD_REQUEST, BundleConfig.MAX_DOWNLOAD_REQUEST);
        m_downloadPath = BundleConfig.GetDownloadPath();
        string catalog = m_downloadPath + BundleConstants.CATALOG_FILE_NAME;
        if (File.Exists(catalog))
        {
            try
            {
                if (!m_localCatalogs.Load(File.ReadAllText(catalog)))
                    BundleLog.Error(TYPE, $"The local catalogue {catalog} is unusable; every bundle counts as missing.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                BundleLog.Error(TYPE, $"The local catalogue {catalog} cannot be read ({e.Message}); every bundle counts as missing.");
            }
        }
    }

    protected override void SingletonDestroyed() => StopDownload();

    /// <summary>
    /// Runs as a sequence; each way out calls onCatalogLoaded once, with true only after the text
    /// was fetched and parsed.
    /// </summary>
    public IEnumerator DownloadCatalogs(RequestCatalogModel model, Action<bool>? onCatalogLoaded)
    {
        if (IsDownloading)
        {
            BundleLog.Error(TYPE, "Downloads are in progress; the catalogue request is refused.");
            onCatalogLoaded?.Invoke(false);
            yield break;
        }
        // The version is cleared before the update and saved again by ProcessDownload once the
        // queue is empty, so an interrupted update does not pass for a complete one.
        BundleConfig.ClearVersion();
        m_assetVersion = model.Version;
        m_downloadURL = BundleConfig.GetBundleUrl(model.Server, model.Version, model.LoadType);
        BundleLog.Info(TYPE, $"Catalogue address: {m_downloadURL}");
        Reset();
        BundleLog.Info(TYPE, $"Catalogue download starts at frame {Time.FrameCount}");
        string? error = null;
        Task<string>? fetch = null;
        // C# allows no yield return inside a try with a catch, so the fetch is only started here
        // and awaited below.
        try
        {
            Directory.CreateDirectory(m_downloadPath);
            // A missing address becomes a faulted task, so it takes the same error path as a
            // failed transfer.
            fetch = m_downloadURL.Length == 0
                ? Task.FromException<string>(new IOException("no server address or content version"))
                : ContentHttp.GetTextAsync(m_downloadURL + BundleConstants.CATALOG_FILE_NAME);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        if (fetch != null)
        {
            yield return Wait.Until(() => fetch.IsCompleted);
            // A task wraps its failure in an AggregateException; the inner exception carries the
            // useful message.
            if (fetch.IsFaulted)
                error = fetch.Exception!.InnerException?.Message ?? fetch.Exception.Message;
            else if (fetch.IsCanceled)
                error = "cancelled";
        }
        if (error != null)
        {
            BundleLog.Error(TYPE, $"Catalogue download failed: {error}");
            onCatalogLoaded?.Invoke(false);
            yield break;
        }
        BundleLog.Info(TYPE, $"Catalogue download ends at frame {Time.FrameCount}");
        BundleCatalogs target = model.LoadType == BundleLoadType.Streaming
            ? m_streamingCatalogs ??= new BundleCatalogs()
            : m_remoteCatalogs ??= new BundleCatalogs();
        // Cleared only after the fetch succeeded, so a failed fetch leaves an earlier catalogue as
        // it was.
        target.Clear();
        if (!target.Load(fetch!.Result))
        {
            onCatalogLoaded?.Invoke(false);
            yield break;
        }
        // Only a network catalogue prunes local bundles; a streaming one leaves the download
        // folder alone.
        if (model.LoadType == BundleLoadType.Network)
            RemoveUnusedLocalCatalogs(target);
        onCatalogLoaded?.Invoke(true);
    }

    /// <summary>
    /// Returns false when no catalogue is loaded or nothing is queued. With a known platform name
    /// the manifest is queued each time, so the result is then true even if no bundle changed.
    /// </summary>
    public bool PrepareDownload(BundlePackageType packageType, string[] variants)
    {
        m_variants = variants;
        m_requests.Clear();
        // The remote catalogue decides what is wanted; the streaming one stands in only when no
        // remote one exists.
        var source = m_remoteCatalogs ?? m_streamingCatalogs;
        if (source == null)
            return false;
        string manifestName = BundleConstants.GetPlatformName() ?? "";
        foreach (var entry in source)
        {
            // The manifest is skipped here because QueueManifest adds it separately, without the
            // on-device check; otherwise it could be queued twice.
            if (entry.BundleName == manifestName || !IsWanted(entry, packageType, variants) || IsOnDevice(entry))
                continue;
            var streaming = m_streamingCatalogs?.GetCatalog(entry.BundleName);
            // An equal CRC means the streaming copy has the wanted content, so it is taken from
            // there. If the streaming entry has CRC 5 and the wanted one 7, or there is no
            // streaming entry, the file comes from the network.
            m_requests.Add(new RequestSet(entry, streaming != null && streaming.Crc == entry.Crc ? BundleLoadType.Streaming : BundleLoadType.Network));
        }
        QueueManifest(source);
        return m_requests.Count > 0;
    }

    public bool PrepareLoadFromStreaming(BundlePackageType packageType, IList<string>? targetNames, string[] variants)
    {
        if (m_streamingCatalogs == null)
            return false;
        m_variants = variants;
        m_isLoadFromStreaming = true;
        m_requests.Clear();
        string manifestName = BundleConstants.GetPlatformName() ?? "";
        foreach (var entry in m_streamingCatalogs)
        {
            if (entry.BundleName == manifestName || !IsWanted(entry, packageType, variants))
                continue;
            // Targets are given without variant: "ui" selects both "ui.en" and "ui.de", as far as
            // IsWanted let them through. A null list selects by package type and variant alone.
            if (targetNames != null && !targetNames.Contains(PlainName(entry.BundleName)))
                continue;
            if (IsOnDevice(entry))
                continue;
            m_requests.Add(new RequestSet(entry, BundleLoadType.Streaming));
        }
        QueueManifest(m_streamingCatalogs);
        return m_requests.Count > 0;
    }

    /// <summary>
    /// Refuses with false while a download runs and reports true at once for an empty queue;
    /// otherwise onComplete is called from the sequence.
    /// </summary>
    public void StartDownload(Action<bool>? onComplete, Action<IDownloadProgress>? onProgress)
    {
        if (IsDownloading)
        {
            BundleLog.Error(TYPE, "DownloadService either not initialized or already downloading");
            onComplete?.Invoke(false);
            return;
        }
        if (m_requests.Count == 0)
        {
            onComplete?.Invoke(true);
            return;
        }
        m_downloadSequence = StartSequence(ProcessDownload(onComplete, onProgress));
    }

    /// <summary>
    /// Disposes started requests before Reset drops the queue, since afterwards nothing here refers
    /// to them. It calls no completion callback itself.
    /// </summary>
    public void StopDownload()
    {
        foreach (var item in m_requests)
        {
            item.Request?.Dispose();
            item.Request = null;
        }
        m_requests.Clear();
        Reset();
    }

    /// <summary>
    /// Does not dispose requests; use StopDownload while files may be in transfer.
    /// </summary>
    public void Reset()
    {
        StopSequence(m_downloadSequence);
        m_downloadSequence = null;
        DownloadingBundleName = "";
        m_requests.Clear();
        m_isLoadFromStreaming = false;
    }

    /// <summary>
    /// Sums what is still queued, so read it after a Prepare method and before the download. The
    /// manifest counts as 0.
    /// </summary>
    public float FetchDownloadSize() => m_requests.Sum(r => r.FileSize);

    public void ClearDownloadCaches()
    {
        try
        {
            if (Directory.Exists(m_downloadPath))
                Directory.Delete(m_downloadPath, true);
            BundleCache.ClearAll();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BundleLog.Error(TYPE, $"Clearing the downloaded bundles failed: {e.Message}");
        }
        // Done even if deleting failed: without local entries IsOnDevice is false, so leftover
        // files do not count as present. UpdateCatalogFile then recreates the folder with the
        // emptied catalogue.
        m_localCatalogs.Clear();
        UpdateCatalogFile();
        BundleConfig.ClearVersion();
    }

    /// <summary>
    /// Asks only the local catalogue, not the disk. A null or empty list is handed back as it is;
    /// otherwise the result is a new list.
    /// </summary>
    public List<string>? GetLocalNotExistBundleNames(List<string>? names)
    {
        if (names == null || names.Count == 0)
            return names;
        return names.Where(n => !m_localCatalogs.Contains(n)).ToList();
    }

    /// <summary>
    /// For Network this is the address set by the last DownloadCatalogs, whatever load type that
    /// call used.
    /// </summary>
    public string GetDownloadURL(BundleLoadType loadType) => loadType == BundleLoadType.Streaming ? BundleConfig.GetStreamingURL() : m_downloadURL;

    /// <summary>Local entries that the server no longer lists lose their entry and their file.</summary>
    public void RemoveUnusedLocalCatalogs(BundleCatalogs remote)
    {
        foreach (string name in m_localCatalogs.GetAllBundleNames())
        {
            if (remote.Contains(name))
                continue;
            // The entry goes first, so a file that cannot be deleted is merely left over and no
            // longer counts as local.
            m_localCatalogs.RemoveCatalog(name);
            try { File.Delete(m_downloadPath + name); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                BundleLog.Error(TYPE, $"Removing the unused bundle {name} failed: {e.Message}");
            }
        }
        UpdateCatalogFile();
    }

    /// <summary>
    /// Writes the whole catalogue each time, so a later successful save makes up for a failed one.
    /// </summary>
    public bool UpdateCatalogFile()
    {
        string path = m_downloadPath + BundleConstants.CATALOG_FILE_NAME;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllText(path, m_localCatalogs.GetText());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BundleLog.Error(TYPE, $"Saving the local catalogue {path} failed: {e.Message}");
            return false;
        }
    }

    private IEnumerator ProcessDownload(Action<bool>? onComplete, Action<IDownloadProgress>? onProgress)
    {
        BundleLog.Info(TYPE, $"Download starts at frame {Time.FrameCount}");
        // The totals are taken before the first step, because the queue shrinks as files finish.
        var progress = new DownloadProgress(m_requests.Count, FetchDownloadSize());
        PeakRunningRequests = 0;
        while (true)
        {
            if (m_requests.Count == 0)
            {
                UpdateCatalogFile();
                // Must be read before Reset, which clears the flag.
                if (!m_isLoadFromStreaming)
                    BundleConfig.SaveVersion(m_assetVersion, m_variants);
                BundleLog.Info(TYPE, $"Download ends at frame {Time.FrameCount}");
                // Reset stops this very sequence; it ends at the next yield, after the callback.
                m_downloadSequence = null;
                Reset();
                // IsDownloading is already false and the queue empty, so the callback may prepare
                // and start another download.
                onComplete?.Invoke(true);
                yield break;
            }
            if (!ProcessRequest(m_requests, progress))
            {
                DownloadingBundleName = "";
                m_downloadSequence = null;
                // One failed file ends the whole download. Bundles finished before it stay in the
                // local catalogue, so the next Prepare skips them.
                StopDownload();
                onComplete?.Invoke(false);
                yield break;
            }
            onProgress?.Invoke(progress);
            yield return null;
        }
    }

    /// <summary>One step: starts, finishes and measures the front of the queue, at most <see cref="MaxDownloadRequest"/> files.</summary>
    public bool ProcessRequest(List<RequestSet> requests, DownloadProgress progress)
    {
        // Holds only the partial sizes of running files and is summed anew in each step: size 100
        // at progress 0.4 adds 40. Finished files are counted through OnFinish.
        progress.ProgressAssetSize = 0;
        int running = 0;
        for (int i = 0; i < requests.Count && i < m_maxDownloadRequest; i++)
        {
            var item = requests[i];
            DownloadingBundleName = item.BundleName;
            if (item.Request == null)
            {
                item.Request = new BundleDownloadRequest(GetDownloadURL(item.LoadType) + item.BundleName, item.BundleName, item.Hash, item.Crc);
                BundleLog.Info(TYPE, string.Format("Start downloading file '{0}' at frame {1}", item.BundleName, Time.FrameCount));
            }
            if (!item.Request.IsDone)
            {
                running++;
                progress.ProgressAssetSize += item.FileSize * item.Request.Progress;
                continue;
            }
            if (item.Request.Error.Length > 0)
            {
                BundleLog.Error(TYPE, "Download failed for file " + item.BundleName + " with error: " + item.Request.Error);
                return false;
            }
            if (item.Request.ResumedFrom > 0)
                BundleLog.Info(TYPE, $"File '{item.BundleName}' resumed from byte {item.Request.ResumedFrom}");
            item.Request.Dispose();
            item.Request = null;
            // Stepping back makes the loop visit the file that moved into this place. With a limit
            // of 2 and queue A, B, C, a finished A leaves B at 0 and C at 1, so C starts in the
            // same step.
            requests.RemoveAt(i--);
            if (!SaveBundleFile(item.BundleName, item.Hash))
            {
                BundleLog.Error(TYPE, "Download failed for file " + item.BundleName + " with error: asset save failed");
                return false;
            }
            // The manifest has no Catalog and gets no local entry. Others are recorded after the
            // move, so an interruption in between causes a repeated download, not an entry without
            // its file.
            if (item.Catalog != null)
            {
                m_localCatalogs.SetCatalog(item.Catalog);
                UpdateCatalogFile();
            }
            BundleLog.Info(TYPE, string.Format("Finish downloading file '{0}' at frame {1}", item.BundleName, Time.FrameCount));
            progress.OnFinish(item.FileSize);
        }
        PeakRunningRequests = Math.Max(PeakRunningRequests, running);
        return true;
    }

    /// <summary>Moves a finished download from the bundle cache into the download folder.</summary>
    public bool SaveBundleFile(string name, Hash128 hash)
    {
        string destination = m_downloadPath + name;
        try
        {
            string source = BundleCache.DataPath(name, hash);
            // File.Move fails on an existing target, so the old one is deleted first. If the move
            // then fails, IsOnDevice finds no file and the bundle is queued again.
            if (Directory.Exists(destination))
                Directory.Delete(destination, true);
            else if (File.Exists(destination))
                File.Delete(destination);
            else
                Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Move(source, destination);
            BundleCache.RemoveVersion(name, hash);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BundleLog.Error(TYPE, $"Moving the downloaded bundle to {destination} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Takes package types up to the given one. The text after the first dot is the variant:
    /// "ui.en" needs "en" among the variants, "ui" needs none.
    /// </summary>
    private static bool IsWanted(BundleCatalog entry, BundlePackageType packageType, string[] variants)
    {
        if (entry.PackageType > packageType)
            return false;
        int dot = entry.BundleName.IndexOf('.');
        return dot <= 0 || variants.Contains(entry.BundleName[(dot + 1)..]);
    }

    /// <summary>Already here: the local catalogue has the same CRC and the file is really in the download folder.</summary>
    private bool IsOnDevice(BundleCatalog entry) =>
        m_localCatalogs.GetCatalog(entry.BundleName) is { } local && local.Crc == entry.Crc && File.Exists(m_downloadPath + entry.BundleName);

    /// <summary>
    /// Call it after the bundles are queued, as it also sorts them. Without a platform name it only
    /// sorts.
    /// </summary>
    private void QueueManifest(BundleCatalogs source)
    {
        string? platform = BundleConstants.GetPlatformName();
        if (platform != null)
            m_requests.Add(new RequestSet(platform) { ManifestCatalog = source.GetCatalog(platform) });
        // Largest first, so long transfers start early; the manifest (size 0) last. Stable for equal sizes.
        var ordered = m_requests.OrderByDescending(r => r.FileSize).ToList();
        m_requests.Clear();
        m_requests.AddRange(ordered);
    }

    /// <summary>
    /// Cuts at the first dot: "ui.en" gives "ui", and a name without a dot stays whole.
    /// </summary>
    private static string PlainName(string name)
    {
        int dot = name.IndexOf('.');
        return dot < 0 ? name : name[..dot];
    }
}
