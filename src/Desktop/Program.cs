using Engine;
using Engine.Desktop;
using UIGallery;

namespace Desktop;

public static class Program
{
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
        bool offline = options.LocalPlay || options.Sandbox || options.Gallery;
        var match = GameSetup.Install(offline ? null : StartRoomService(options.Server));
        GalleryScene.Register();
        if (options.AutoRun) match.Keyboard = new AutoRunKeyboard(match.Keyboard);
        if (options.WinAfter is { } winAfter) DebugRaceDriver.Create(winAfter);
        RacerSandbox.Register(match);
        if (options.MapIndex is { } mapIndex) GameSettings.I.DebugMapIndex = mapIndex;
        if (options.Bots is { } bots) GameSettings.I.LocalPlayBotCount = bots;
        if (options.LocalPlay || options.Sandbox) GameSettings.I.IsLocalPlay = true;
        string firstScene = options.SandboxDemo ? RacerSandbox.DEMO_NAME
            : options.Sandbox ? RacerSandbox.NAME
            : options.Gallery ? GalleryScene.NAME
            : options.LocalPlay ? SceneType.Play.ToString()
            : SceneType.Splash.ToString();

        if (options.Headless)
        {
            EngineLoop.RenderEnabled = false;
            SceneManager.LoadScene(firstScene);
            int frames = 0;
            HeadlessHost.Run(() => Application.IsQuitting || options.Frames is { } n && ++frames > n, float.PositiveInfinity);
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
            OnStarted = _ => SceneManager.LoadScene(firstScene),
        });
        host.Run();
        return 0;
    }

    /// <summary>The room service: the embedded server on the loopback address unless --server names one.</summary>
    private static IRoomService StartRoomService(string? server)
    {
        return NetworkStartup.Install(server, () =>
        {
            var embedded = new Server.RoomServer();
            embedded.Start(0, NetworkStartup.LOOPBACK);
            Application.QuitRequested += embedded.Stop;
            return embedded.Port;
        });
    }
}
