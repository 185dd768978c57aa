using Engine;
using Engine.Desktop;
using UIGallery;

namespace Desktop;

public static class Program
{
    /// <summary>The embedded server's data (its analytics database and remote configuration), inside the game's data folder.</summary>
    public const string EMBEDDED_SERVER_FOLDER = "Server";

    public static int Main(string[] args)
    {
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine("Yolk Rush\n" + CommandLine.Help);
            return 0;
        }
        if (options.DataDir is not null) Application.SetPersistentDataPath(options.DataDir);
        // The framework's filtered lines stay off unless the saved logger filter turns them on; errors always show.
        Orvane.LoggerSettings.I.Setup();
        foreach (var (option, wanted) in new[] { ("--map", options.MapIndex), ("--room-map", options.RoomMap) })
            if (wanted is { } index && MapRandomSettings.I.GetMapByIndex(index) is null)
            {
                Console.Error.WriteLine($"{option}: no map has the index {index}; the maps are {string.Join(", ", MapSettings.I.MapModels.Select(m => m.MapIndex).Order())}");
                return 2;
            }
        bool offline = options.LocalPlay || options.Sandbox || options.Gallery || options.Screen is not null;
        var match = GameSetup.Install(offline ? null : StartRoomService(options.Server));
        GalleryScene.Register();
        if (options.Language is { } language) PlayerOptions.I.SetLanguage(language);
        if (options.AutoRun) match.Keyboard = new AutoRunKeyboard(match.Keyboard);
        if (options.WinAfter is { } winAfter) DebugRaceDriver.Create(winAfter);
        if (options.HomeScript is { } script) HomeScriptDriver.Create(script);
        if (options.RaceScript is { } raceScript) RaceScriptDriver.Create(raceScript);
        var raceReport = options.RaceScript is not null || options.RaceReport || options.RaceShot is not null || options.ResultsShot is not null
            ? RaceReport.Create() : null;
        if (options.RoomCourse) StraightCourse.InstallAsRoomMap();
        RacerSandbox.Register(match);
        if (options.MapIndex is { } mapIndex) GameSettings.I.DebugMapIndex = mapIndex;
        if (options.RoomMap is { } roomMap) (GameSettings.I.UseDebugMap, GameSettings.I.DebugMapIndex) = (true, roomMap);
        if (options.Bots is { } bots) GameSettings.I.LocalPlayBotCount = bots;
        if (options.QuickPlay) HomeController.StartLocalRaceOnOpen = true;
        if (options.Seed is { } seed) Orvane.RandomHelper.RandomSeed = seed;
        if (options.ReportBots is { } reportBots) BotRaceReport.Create(reportBots);
        if (options.LocalPlay || options.Sandbox) GameSettings.I.IsLocalPlay = true;
        if (options.Debug) GameSettings.I.UseDebugPanel = DebugPanel.OpenOnStart = true;
        ScreenCatalogue.Entry? screen = null;
        if (options.Screen is { } screenName)
        {
            GameScreens.Register();
            if (screenName == "list")
            {
                Console.WriteLine("Screens (--screen NAME):\n" + ScreenCatalogue.List());
                return 0;
            }
            screen = ScreenCatalogue.Find(screenName);
            if (screen is null)
            {
                Console.Error.WriteLine($"--screen: no screen is called '{screenName}'. Screens:\n{ScreenCatalogue.List()}");
                return 2;
            }
        }
        Action start = screen is not null ? screen.Open : () => SceneManager.LoadScene(FirstScene(options));

        if (options.Headless)
        {
            EngineLoop.RenderEnabled = false;
            start();
            int frames = 0;
            Func<bool> done = () => Application.IsQuitting || options.Frames is { } n && ++frames > n;
            // A client of a room keeps to the clock: its timers are other players' timers too.
            if (!offline) RunPaced(done, options.Speed);
            else HeadlessHost.Run(done, float.PositiveInfinity);
            return 0;
        }

        using var host = new DesktopHost(new HostOptions
        {
            Width = options.Width,
            Height = options.Height,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAfter = options.ScreenshotAfter,
            Offscreen = options.ScreenshotPath is not null,
            Uncapped = options.Uncapped,
            IconPath = Path.Combine(Application.ContentRoot, "Art", "Icon.png"),
            ShowFps = options.ShowFps,
            FrameLogPath = options.FrameLogPath,
            OnStarted = _ => start(),
            OnFrame = raceReport is null ? null : new RaceShots(options, raceReport).AfterFrame,
        });
        host.Run();
        return 0;
    }

    private static string FirstScene(CommandLine options) =>
        options.SandboxDemo ? RacerSandbox.DEMO_NAME
        : options.Sandbox ? RacerSandbox.NAME
        : options.Gallery ? GalleryScene.NAME
        : options.LocalPlay ? SceneType.Play.ToString()
        : SceneType.Splash.ToString();

    /// <summary>Steps the loop at 60 frames of 1/60 s per second of real time (times the speed-up), sleeping between frames.</summary>
    private static void RunPaced(Func<bool> done, float speed)
    {
        const double frameSeconds = 1.0 / 60.0;
        double realFrameSeconds = frameSeconds / speed;
        EngineLoop.RenderEnabled = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double next = 0;
        while (!done())
        {
            EngineLoop.Step((float)frameSeconds);
            next += realFrameSeconds;
            double ahead = next - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            // Behind by more than a few frames (a slow machine): carry on from now rather than racing to catch up.
            else if (ahead < -0.25) next = clock.Elapsed.TotalSeconds;
        }
    }

    /// <summary>
    /// The room service: the embedded server on the loopback address unless --server names one. The embedded server's
    /// HTTP side (content/Bundles, the remote configuration and analytics, its data in DATA/Server) listens on 127.0.0.1
    /// only; a dedicated server tells its HTTP port in the welcome. The game's services talk to that HTTP side.
    /// </summary>
    private static IRoomService StartRoomService(string? server)
    {
        string? embeddedHttp = null;
        var room = NetworkStartup.Install(server, () =>
        {
            var http = new Server.Http.HttpHost(line => Debug.Log(line));
            var embedded = new Server.RoomServer();
            Server.ServiceEndpoints? services = null;
            try
            {
                http.Add(new Server.Http.ContentEndpoints(Path.Combine(Application.ContentRoot, "Bundles"), log: line => Debug.Log(line)));
                string data = Path.Combine(Application.PersistentDataPath, EMBEDDED_SERVER_FOLDER);
                services = Server.ServiceEndpoints.AddTo(http, Path.Combine(data, Server.ServiceEndpoints.CONFIG_FILE_NAME),
                    Path.Combine(data, Server.Analytics.AnalyticsStore.FILE_NAME), line => Debug.Log(line));
                http.Start(0, NetworkStartup.LOOPBACK);
                embedded.ContentPort = http.Port;
                embeddedHttp = http.BaseUrl;
                Application.QuitRequested += () => { http.Stop(); services.Dispose(); };
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
            {
                services?.Dispose();
                Debug.LogWarning($"The embedded server has no HTTP side: {e.Message}");
            }
            embedded.Start(0, NetworkStartup.LOOPBACK);
            Application.QuitRequested += embedded.Stop;
            return embedded.Port;
        });
        // A dedicated server: the HTTP port its welcome announced, or before any welcome the same port number over TCP (its default).
        var service = room.Service;
        string? serviceUrl() => embeddedHttp ?? (server == null ? null
            : $"http://{FormatHost(service.ServerHost)}:{(service.ContentPort > 0 ? service.ContentPort : service.ServerPort)}/");
        GameServices.Install(serviceUrl);
        MapContent.I.ServerUrl = () => serviceUrl() is { } url ? url + "content/" : null;
        return room;
    }

    private static string FormatHost(string host) => host.Contains(':') ? "[" + host + "]" : host;
}
