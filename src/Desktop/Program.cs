using Engine;
using Engine.Desktop;
using Engine.Desktop.Gallery;

namespace Desktop;

public static class Program
{
    /// <summary>Sprite sheets from content/Art and the synthesised sounds, by their resource paths.</summary>
    private static void RegisterContent()
    {
        var sheets = SpriteAtlas.RegisterFolder(Path.Combine(Application.ContentRoot, "Art"));
        var sounds = Orvane.SynthResources.RegisterAll((name, samples, rate) => AudioClip.FromSamples(name, samples, rate));
        Debug.Log($"Content: {sheets.Sum(s => s.Sprites.Count)} sprites in {sheets.Count} sheets, {sounds.Count} sounds");
    }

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
        RegisterContent();
        RacerKeyboard.Current = new EngineRacerKeyboard();
        GalleryScene.Register();
        // The game starts at "Splash" once its scenes are registered; the gallery is the fallback and --gallery.
        string firstScene = options.Gallery || !SceneManager.IsRegistered("Splash") ? GalleryScene.NAME : "Splash";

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
            OnStarted = _ => SceneManager.LoadScene(firstScene),
        });
        host.Run();
        return 0;
    }
}
