using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Orvane;
using R3;
using Debug = Engine.Debug;

namespace EndToEnd;

/// <summary>
/// The version gate and server status against the real room server process on 127.0.0.1: the operator edits the
/// configuration while the server runs, and the game (this process, a fresh engine) fetches it as the home scene
/// does. A server that is down or never answers lets the game play on.
/// </summary>
// The engine is process-wide: every test that runs it in this process shares the one serial collection.
[Collection("content delivery")]
public sealed class RemoteConfigGateTests : IDisposable
{
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "yolkrush-gate", Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Message)> m_logged = new();
    private readonly List<string> m_scenes = new();
    private ChildProcess? m_server;
    private readonly IDisposable m_requests;

    public RemoteConfigGateTests()
    {
        Directory.CreateDirectory(ServerData);
        EngineLoop.Reset();
        Application.SetPersistentDataPath(Path.Combine(m_root, "client"));
        PreferenceStore.Reload();
        Debug.LogReceived += Record;
        GameSetup.Install();
        EngineLoop.RenderEnabled = false;
        // The scene changes asked for (the restart), recorded rather than carried out.
        m_requests = RxEvents.Get<RequestChangeScene>().Subscribe(e => m_scenes.Add(e.SceneName));
    }

    private string ServerData => Path.Combine(m_root, "server");
    private string ConfigFile => Path.Combine(ServerData, "remote-config.json");

    private void Record(LogLevel level, string message)
    {
        lock (m_logged) m_logged.Add((level, message));
    }

    private string[] Lines(LogLevel level) { lock (m_logged) return m_logged.Where(l => l.Level == level).Select(l => l.Message).ToArray(); }

    private string StartServer()
    {
        m_server = new ChildProcess("server", BuildOutputs.ServerDll, $"--port 0 --address 127.0.0.1 --data-dir \"{ServerData}\"", m_clock);
        int port = int.Parse(m_server.WaitFor("HTTP LISTENING", 15000).Line.Split(' ')[2]);
        return $"http://127.0.0.1:{port}/";
    }

    private void WriteConfig(string minimum, int status, string message = "") =>
        File.WriteAllText(ConfigFile, $$"""{ "MinimumVersion": "{{minimum}}", "LatestVersion": "9.9.9", "ServerStatus": {{status}}, "MaintenanceMsg": "{{message}}" }""");

    /// <summary>The home scene's part: a play button and the manager, created as the scene is; steps until the fetch has completed.</summary>
    private (RemoteConfigManager Manager, Button Play, ConfigResponse Response, int Frames) Fetch(double seconds = 10)
    {
        ConfigResponse? response = null;
        void Completed(ConfigResponse r) => response = r;
        RemoteConfigService.I.FetchCompleted += Completed;
        var canvas = UIBuilder.CreateCanvas("Home");
        var play = UIBuilder.CreateButton(canvas.Transform, "Play", "Play", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(300, 100),
            System.Numerics.Vector2.Zero, Color.White, Color.Black);
        var go = new GameObject("Remote Config");
        var manager = go.AddComponent<RemoteConfigManager>();
        manager.Configure(play);
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (response == null && watch.Elapsed.TotalSeconds < seconds)
        {
            EngineLoop.Step(1f / 60f);
            frames++;
            Thread.Sleep(2);
        }
        RemoteConfigService.I.FetchCompleted -= Completed;
        Assert.NotNull(response);
        EngineLoop.Step(1f / 60f);
        return (manager, play, response, frames);
    }

    private static void Confirm(OKDialog dialog)
    {
        dialog.OnCancelButtonClicked!.Invoke();
        for (int i = 0; i < 30; i++) EngineLoop.Step(1f / 60f);
    }

    [Fact]
    public void TheGateFollowsTheOperatorsEditsWhileTheServerRuns()
    {
        string url = StartServer();
        GameServices.Install(() => url);
        string version = Application.Version;
        Assert.True(AppVersion.TryParse(version, out _), version);

        // Older than the minimum: the update dialog; its button opens the download page and locks the title's play button.
        WriteConfig("99.0", 1, "should not show");
        var (manager, play, response, _) = Fetch();
        Assert.Equal(ConfigOrigin.Remote, response.RequestOrigin);
        Assert.Contains(Lines(LogLevel.Info), l => l == "CompareResult: -1");
        Assert.Equal(LocaleStringSettings.I.Get(LocaleStringKey.ForceUpdate), manager.Dialog!.Message);
        Confirm(manager.Dialog);
        Assert.False(play.Interactable);
        Assert.Contains(Lines(LogLevel.Info), l => l == "Open address: " + RemoteConfigSettings.I.DesktopDownloadUrl);
        Assert.DoesNotContain(m_scenes, s => s == "Splash");

        // Equal, in maintenance: the operator's message on two lines; its button disconnects and restarts from the splash.
        WriteConfig(version, 1, "Back soon\\\\nThanks for waiting");
        (manager, play, response, _) = Fetch();
        Assert.Contains(Lines(LogLevel.Info), l => l == "CompareResult: 0");
        Assert.Equal("Back soon\nThanks for waiting", manager.Dialog!.Message);
        Confirm(manager.Dialog);
        Assert.Equal("Splash", m_scenes.Last());
        Assert.True(play.Interactable);

        // Newer than the minimum, being transferred: the localised restart text.
        WriteConfig("0.9", 2);
        (manager, _, _, _) = Fetch();
        Assert.Contains(Lines(LogLevel.Info), l => l == "CompareResult: 1");
        Assert.Equal(LocaleStringSettings.I.Get(LocaleStringKey.ForceRestart), manager.Dialog!.Message);

        // Running, or a status nobody knows: nothing stops play.
        foreach (int status in new[] { 0, 3 })
        {
            WriteConfig("0.9", status);
            (manager, play, _, _) = Fetch();
            Assert.Null(manager.Dialog);
            Assert.True(play.Interactable);
        }

        // A minimum that is not a version ends the check: no dialog, not even for maintenance.
        int compared = Lines(LogLevel.Info).Count(l => l.StartsWith("CompareResult"));
        WriteConfig("1.x", 1, "hidden");
        (manager, play, response, _) = Fetch();
        Assert.Equal(ConfigOrigin.Remote, response.RequestOrigin);
        Assert.Equal(compared, Lines(LogLevel.Info).Count(l => l.StartsWith("CompareResult")));
        Assert.Null(manager.Dialog);

        // A broken edit keeps the last good configuration: still no dialog, and the operator sees the parser's message.
        File.WriteAllText(ConfigFile, "{ \"ServerStatus\": 1, ");
        (manager, _, _, _) = Fetch();
        Assert.Null(manager.Dialog);
        m_server!.WaitFor("stderr: [config] " + ConfigFile + " refused, the last good configuration stays", 5000);
    }

    [Fact]
    public void AServerThatIsDownOrNeverAnswersLetsTheGamePlayOn()
    {
        // Down: nothing listens on the port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int closed = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        GameServices.Install(() => $"http://127.0.0.1:{closed}/");
        var (manager, play, response, _) = Fetch();
        Assert.Equal(ConfigOrigin.Default, response.RequestOrigin);
        Assert.Null(manager.Dialog);
        Assert.True(play.Interactable);
        Assert.Single(Lines(LogLevel.Warning), l => l.StartsWith("[RemoteConfig] - No remote configuration from"));

        // Slow: the connection is taken and never answered; the fetch gives up after its time limit while the frames go on.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<TcpClient>();
        var accepting = Task.Run(async () => { try { while (true) held.Add(await silent.AcceptTcpClientAsync()); } catch (Exception) { } });
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;
        GameServices.Install(() => $"http://127.0.0.1:{port}/");
        RemoteConfigService.I.Timeout = TimeSpan.FromSeconds(0.6);
        var watch = Stopwatch.StartNew();
        int frames;
        (manager, play, response, frames) = Fetch();
        Assert.Equal(ConfigOrigin.Default, response.RequestOrigin);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.55, 5);
        Assert.True(frames > 20, $"only {frames} frames ran while the fetch waited");
        Assert.Null(manager.Dialog);
        Assert.True(play.Interactable);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("no answer within 0.6 s"));
        silent.Stop();
        foreach (var client in held) client.Dispose();
    }

    public void Dispose()
    {
        Debug.LogReceived -= Record;
        m_requests.Dispose();
        m_server?.Dispose();
        EngineLoop.Reset();
        PreferenceStore.Reload();
        try { Directory.Delete(m_root, true); } catch (IOException) { }
    }
}
