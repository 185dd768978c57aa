using Engine;

namespace Orvane;

/// <summary>
/// Loads bundles with all their dependencies, synchronously or asynchronously, and unloads them. Every file is
/// checked against the manifest's hash as it is read; a file that is truncated, damaged or not the one the manifest
/// names is refused and, when it lies in the download folder, deleted so that the next download fetches it again.
/// A dependency the manifest does not list fails the load of its dependant. Dependency walks share one scratch set,
/// so the loader is not re-entrant.
/// </summary>
public sealed class BundleLoader
{
    private const string TYPE = nameof(BundleLoader);

    private static readonly HashSet<BundleEntry> m_workEntryHashSet = new();

    private readonly string m_loadingPath;
    private readonly BundleManifest m_manifest;
    private readonly Func<string, string>? m_variantSelector;
    private readonly Dictionary<string, BundleEntry> m_entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_reportedCycles = new(StringComparer.Ordinal);
    private readonly bool m_deletesRefusedFiles;

    public BundleLoader(string loadingPath, BundleManifest manifest, Func<string, string>? variantSelector)
    {
        m_loadingPath = loadingPath;
        m_manifest = manifest;
        m_variantSelector = variantSelector;
        foreach (string name in manifest.GetAllAssetBundles())
        {
            string plain = PlainName(name);
            if (!m_entries.ContainsKey(plain))
                m_entries[plain] = new BundleEntry(plain);
        }
        m_deletesRefusedFiles = SamePath(loadingPath, BundleConfig.GetDownloadPath());
    }

    public string LoadingPath => m_loadingPath;

    /// <summary>Raised with the file name each time a bundle file has been loaded or unloaded (diagnostics).</summary>
    public event Action<string>? BundleLoaded, BundleUnloaded;

    /// <summary>The entry of a plain name (diagnostics and tests).</summary>
    public BundleEntry? GetEntry(string name) => m_entries.GetValueOrDefault(PlainName(name));

    /// <summary>The names of the bundles loaded now.</summary>
    public IEnumerable<string> LoadedBundleNames => m_entries.Values.Where(e => e.Bundle != null).Select(e => e.BundleName);

    public AssetBundle? Load(string name)
    {
        if (!m_entries.TryGetValue(PlainName(name), out var entry))
        {
            BundleLog.Error(TYPE, $"There is no bundle named '{name}'.");
            return null;
        }
        if (entry.LoadingRequest != null && !IsFailed(entry.LoadingRequest))
            return entry.LoadingRequest.Wait();
        var dependencies = GetDependencyClosure(entry);
        if (dependencies == null)
            return null;
        foreach (var dependency in dependencies)
            if (LoadInternal(dependency) == null)
                return null;
        return LoadInternal(entry);
    }

    public SyncableValueResult<AssetBundle?> LoadAsync(string name)
    {
        if (!m_entries.TryGetValue(PlainName(name), out var entry))
        {
            BundleLog.Error(TYPE, $"There is no bundle named '{name}'.");
            return new SyncableValueResult<AssetBundle?>((AssetBundle?)null);
        }
        if (entry.LoadingRequest == null || IsFailed(entry.LoadingRequest))
        {
            var dependencies = GetDependencyClosure(entry);
            if (dependencies == null)
                return new SyncableValueResult<AssetBundle?>((AssetBundle?)null);
            var loads = new List<AssetBundleCreateRequest>();
            foreach (var dependency in dependencies)
                if (!LoadAsyncInternal(dependency, loads))
                    return new SyncableValueResult<AssetBundle?>((AssetBundle?)null);
            if (!LoadAsyncInternal(entry, loads))
                return new SyncableValueResult<AssetBundle?>((AssetBundle?)null);
            entry.LoadingRequest = new BundleLoadResult(loads, entry);
        }
        return new SyncableValueResult<AssetBundle?>(entry.LoadingRequest);
    }

    /// <summary>Unloads one bundle, keeping the objects already taken from it. Its dependencies stay loaded.</summary>
    public void Unload(string name)
    {
        if (!m_entries.TryGetValue(PlainName(name), out var entry))
            return;
        SettlePendingLoads();
        UnloadEntry(entry);
    }

    public void UnloadAll()
    {
        SettlePendingLoads();
        // Dependants first, so nothing is left loaded on top of a bundle that is gone.
        foreach (var entry in Enumerable.Reverse(DependencyOrder()))
            UnloadEntry(entry);
    }

    /// <summary>Unloads every loaded bundle except those named and their dependencies.</summary>
    public void SafeUnload(IEnumerable<string> keep)
    {
        var kept = new HashSet<BundleEntry>();
        foreach (string name in keep)
        {
            if (!m_entries.TryGetValue(PlainName(name), out var entry))
                continue;
            kept.Add(entry);
            foreach (var dependency in GetDependencyClosure(entry, quiet: true) ?? new List<BundleEntry>())
                kept.Add(dependency);
        }
        SettlePendingLoads();
        foreach (var entry in Enumerable.Reverse(DependencyOrder()))
            if (entry.Bundle != null && !kept.Contains(entry))
                UnloadEntry(entry);
    }

    private string FixVariant(BundleEntry entry)
    {
        if (entry.BundleNameWithVariant.Length == 0)
            entry.BundleNameWithVariant = m_variantSelector?.Invoke(entry.BundleName) ?? entry.BundleName;
        return entry.BundleNameWithVariant;
    }

    /// <summary>
    /// Every dependency of <paramref name="entry"/>, direct or not, once, in the order they are met; null (with one
    /// log line) when a dependency is not in the manifest. A cycle is walked once and reported once.
    /// </summary>
    private List<BundleEntry>? GetDependencyClosure(BundleEntry entry, bool quiet = false)
    {
        m_workEntryHashSet.Clear();
        m_workEntryHashSet.Add(entry);
        var ordered = new List<BundleEntry>();
        string? missing = null;
        bool cycle = false;
        Visit(entry);
        m_workEntryHashSet.Clear();
        if (missing != null)
        {
            if (!quiet)
                BundleLog.Error(TYPE, $"Bundle '{entry.BundleName}' is not loaded: the manifest names its dependency '{missing}', which it does not list.");
            return null;
        }
        if (cycle && !quiet && m_reportedCycles.Add(entry.BundleName))
            Debug.LogWarning($"[{TYPE}] - Bundle '{entry.BundleName}' depends on itself through a dependency cycle; each bundle of the cycle is loaded once.");
        // Post-order: a dependency comes before whatever depends on it.
        return ordered;

        void Visit(BundleEntry current)
        {
            foreach (string dependency in m_manifest.GetDirectDependencies(FixVariant(current)))
            {
                if (!m_entries.TryGetValue(PlainName(dependency), out var next))
                {
                    missing ??= dependency;
                    continue;
                }
                if (next.Equals(entry))
                    cycle = true;
                if (m_workEntryHashSet.Add(next))
                {
                    Visit(next);
                    ordered.Add(next);
                }
            }
        }
    }

    /// <summary>Every entry after all of its dependencies (cycles broken where they are met).</summary>
    private List<BundleEntry> DependencyOrder()
    {
        var order = new List<BundleEntry>();
        var seen = new HashSet<BundleEntry>();
        foreach (var entry in m_entries.Values)
            Add(entry);
        return order;

        void Add(BundleEntry current)
        {
            if (!seen.Add(current))
                return;
            foreach (string dependency in m_manifest.GetDirectDependencies(FixVariant(current)))
                if (m_entries.TryGetValue(PlainName(dependency), out var next))
                    Add(next);
            order.Add(current);
        }
    }

    private AssetBundle? LoadInternal(BundleEntry entry)
    {
        if (entry.Bundle != null)
            return entry.Bundle;
        if (entry.CreateRequest != null)
            return entry.CreateRequest.Wait();
        if (IsBeingDownloaded(entry))
            return null;
        string file = FixVariant(entry);
        BundleMonitor.StartLoad(file);
        var bundle = AssetBundle.LoadFromFile(m_loadingPath + file, m_manifest.GetAssetBundleHash(file), out string error, out bool damaged);
        if (bundle == null)
        {
            BundleMonitor.Unload(file);
            Refuse(file, error, damaged);
            return null;
        }
        BundleMonitor.LoadComplete(file);
        entry.Bundle = bundle;
        BundleLoaded?.Invoke(file);
        return bundle;
    }

    private bool LoadAsyncInternal(BundleEntry entry, List<AssetBundleCreateRequest> loads)
    {
        if (entry.Bundle != null)
            return true;
        if (entry.CreateRequest == null)
        {
            if (IsBeingDownloaded(entry))
                return false;
            string file = FixVariant(entry);
            BundleMonitor.StartLoad(file);
            var request = AssetBundle.LoadFromFileAsync(m_loadingPath + file, m_manifest.GetAssetBundleHash(file));
            request.Completed += done =>
            {
                if (done.Bundle != null)
                {
                    BundleMonitor.LoadComplete(file);
                    entry.Bundle = done.Bundle;
                    BundleLoaded?.Invoke(file);
                }
                else
                {
                    BundleMonitor.Unload(file);
                    Refuse(file, done.Error, done.Damaged);
                }
                entry.CreateRequest = null;
            };
            entry.CreateRequest = request;
        }
        loads.Add(entry.CreateRequest);
        return true;
    }

    private bool IsBeingDownloaded(BundleEntry entry)
    {
        if (!DownloadService.Exists || DownloadService.I!.DownloadingBundleName != entry.BundleName)
            return false;
        BundleLog.Error(TYPE, $"Bundle '{entry.BundleName}' is being downloaded; loading it is blocked until the download ends.");
        return true;
    }

    private void Refuse(string file, string reason, bool damaged)
    {
        string path = m_loadingPath + file;
        if (damaged && m_deletesRefusedFiles)
        {
            try
            {
                File.Delete(path);
                BundleLog.Error(TYPE, $"Bundle '{file}' refused and deleted from the download folder: {reason}.");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                BundleLog.Error(TYPE, $"Bundle '{file}' refused: {reason}; deleting it failed ({e.Message}).");
                return;
            }
        }
        BundleLog.Error(TYPE, $"Bundle '{file}' refused: {reason}.");
    }

    private void SettlePendingLoads()
    {
        foreach (var entry in m_entries.Values)
        {
            if (entry.LoadingRequest == null)
                continue;
            entry.LoadingRequest.Wait();
            if (!entry.LoadingRequest.IsCompleted)
                throw new InvalidOperationException("invalid recursive load request.");
            entry.LoadingRequest = null;
        }
    }

    private void UnloadEntry(BundleEntry entry)
    {
        if (entry.Bundle != null)
        {
            BundleMonitor.Unload(entry.BundleNameWithVariant);
            entry.Bundle.Unload(false);
            BundleUnloaded?.Invoke(entry.BundleNameWithVariant);
        }
        entry.Bundle = null;
        entry.BundleNameWithVariant = "";
    }

    private static bool IsFailed(BundleLoadResult request) => request.IsCompleted && request.Result == null;

    /// <summary>The name without its variant: the text before the last dot (a leading dot is no variant).</summary>
    public static string PlainName(string name)
    {
        int dot = name.LastIndexOf('.');
        return dot <= 0 ? name : name[..dot];
    }

    private static bool SamePath(string a, string b)
    {
        try { return string.Equals(Path.GetFullPath(a).TrimEnd('/', '\\'), Path.GetFullPath(b).TrimEnd('/', '\\'), StringComparison.Ordinal); }
        catch (Exception e) when (e is ArgumentException or IOException) { return false; }
    }
}
