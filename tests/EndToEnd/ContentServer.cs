/*
 * Sets up one content-delivery scenario under a unique temporary folder and drives it from the
 * test's thread. Write and Build fill the source and served folders, StartServer launches the
 * child process and learns its address, and FetchCatalogue and Download start asynchronous work
 * that only advances while StepUntil steps the engine. Results are observed through the captured
 * log and the server's printed status lines. The constructor and Dispose both reset process-wide
 * engine state, so only one instance may be alive at a time.
 */
using System.Diagnostics;
using BundleBuilder;
using Engine;
using Debug = Engine.Debug;
using Orvane;

namespace EndToEnd;

/// <summary>
/// One content-delivery test setting: bundles built by the builder into a served folder, the real room server process
/// serving it on 127.0.0.1, and this process as the downloading client with a fresh engine and data folder.
/// </summary>
public sealed class ContentServer : IDisposable
{
    public static readonly string Platform = BundleConstants.GetPlatformName()!;

    /// <summary>
    /// Lets every log filter through, since Started and the tests read their evidence from log
    /// messages.
    /// </summary>
    private sealed class AllOn : ILoggerSettings
    {
        public bool IsEnabled(int filter) => true;
        public string GetColorHex(int filter) => "#FFFFFFFF";
        public int GetFontSize() => Logger.DEFAULT_SIZE;
    }

    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private ChildProcess? m_server;
    public readonly string Root = Path.Combine(Path.GetTempPath(), "yolkrush-content", Guid.NewGuid().ToString("N"));
    public readonly List<(LogLevel Level, string Message)> Logged = new();

    /// <summary>
    /// The data path is set before the preferences are reloaded, so the reload happens with this
    /// instance's empty client folder in place.
    /// </summary>
    public ContentServer()
    {
        Directory.CreateDirectory(Source);
        EngineLoop.Reset();
        Application.SetPersistentDataPath(Path.Combine(Root, "client"));
        PreferenceStore.Reload();
        Logger.Init(new AllOn());
        Debug.LogReceived += Record;
    }

    public string Source => Path.Combine(Root, "source");
    public string Served => Path.Combine(Root, "served");
    public string BaseUrl { get; private set; } = "";
    public ChildProcess Process => m_server ?? throw new InvalidOperationException("server not started");

    private void Record(LogLevel level, string message)
    {
        lock (Logged) Logged.Add((level, message));
    }

    /// <summary>
    /// ToList runs the query inside the lock; a lazy result would walk the list after the lock was
    /// released, while Record might be adding to it.
    /// </summary>
    public IEnumerable<string> Errors { get { lock (Logged) return Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList(); } }

    /// <summary>
    /// Takes the text between the first two quotes, so "Start downloading file 'level'" yields
    /// level. Names come in log order, and a file started twice appears twice.
    /// </summary>
    public IEnumerable<string> Started
    {
        get
        {
            lock (Logged)
                return Logged.Select(l => l.Message).Where(m => m.Contains("Start downloading file '"))
                    .Select(m => m.Split('\'')[1]).ToList();
        }
    }

    public void Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public string Build(string version, params (string Name, BundlePackageType Package, string Asset)[] bundles) =>
        Build(version, bundles.Select(b => new BuildManifest.Bundle { Name = b.Name, Package = b.Package, Assets = new() { b.Asset } }).ToArray());

    /// <summary>
    /// Returns the platform folder inside the built version, where the served bundle files and
    /// catalog.txt lie.
    /// </summary>
    public string Build(string version, params BuildManifest.Bundle[] bundles)
    {
        var manifest = new BuildManifest { Version = version, Platforms = new() { Platform }, Bundles = bundles.ToList() };
        return Path.Combine(Builder.Build(manifest, Source, Served).VersionFolder, Platform);
    }

    public void StartServer(string extra = "")
    {
        // Port 0 lets the system pick a free port, which is then read from the third word of the
        // server's line: "HTTP LISTENING 5123" gives 5123.
        m_server = new ChildProcess("server", BuildOutputs.ServerDll,
            $"--port 0 --address 127.0.0.1 --content \"{Served}\" --status 0.2 {extra}", m_clock);
        int port = int.Parse(m_server.WaitFor("HTTP LISTENING", 15000).Line.Split(' ')[2]);
        BaseUrl = $"http://127.0.0.1:{port}/content/";
    }

    /// <summary>The newest status line's counters.</summary>
    public Dictionary<string, string> LastStatus()
    {
        // Throws if no status line has been printed yet. "STATUS httpBytes=500 httpRanges=1"
        // becomes two entries; words without exactly one equals sign are dropped.
        string line = Process.Output.Split('\n').Last(l => l.StartsWith("STATUS", StringComparison.Ordinal));
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(p => p.Split('='))
            .Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
    }

    /// <summary>
    /// The server's count of file bytes sent once it has stopped changing: a transfer the client dropped goes on
    /// until the server notices the closed connection, which can take a while on a loaded machine.
    /// </summary>
    public long SettledHttpBytes(double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        long last = -1;
        int steady = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            long now = long.Parse(LastStatus()["httpBytes"]);
            // Four equal readings in a row are needed, as the first only sets the value to compare
            // with: 500, 500, 500, 500 returns on the fourth. Any change starts the count again.
            steady = now == last ? steady + 1 : 0;
            if (steady >= 3)
                return now;
            last = now;
            Thread.Sleep(250);
        }
        Assert.Fail($"the server's byte count kept changing for {seconds} s");
        return last;
    }

    /// <summary>Steps the engine until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of real time.</summary>
    public static void StepUntil(Func<bool> done, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed.TotalSeconds < seconds)
        {
            // Each step advances the engine by a fixed 0.02 whatever real time has passed; the
            // timeout is measured on the real clock.
            EngineLoop.Step(0.02f);
            Thread.Sleep(2);
        }
        // The condition is evaluated once more here, so it must be repeatable, and one met by the
        // very last step still counts.
        Assert.True(done(), $"not done within {seconds} s");
    }

    public bool FetchCatalogue(string version)
    {
        // Stays null until the callback runs, so a refused catalogue comes back as false while a
        // missing answer fails in StepUntil.
        bool? result = null;
        SequenceManager.I!.Run(DownloadService.I!.DownloadCatalogs(new RequestCatalogModel(BaseUrl, version, BundleLoadType.Network), ok => result = ok));
        StepUntil(() => result.HasValue);
        return result!.Value;
    }

    public bool Download(Action<IDownloadProgress>? onProgress = null)
    {
        bool? result = null;
        // Works on the requests chosen by PrepareDownload, which has to be called first.
        DownloadService.I!.StartDownload(ok => result = ok, onProgress);
        StepUntil(() => result.HasValue, 60);
        return result!.Value;
    }

    public void Dispose()
    {
        // Recording stops before the server is killed, and the server is gone before its folder is
        // deleted, as files it holds open could block that. A folder that still cannot be removed
        // does not fail the test.
        Debug.LogReceived -= Record;
        m_server?.Kill();
        m_server?.Dispose();
        EngineLoop.Reset();
        PreferenceStore.Reload();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
