using System.Reflection;

namespace Engine;

/// <summary>Process-wide facts: where data and content live, version, identifier, quitting.</summary>
public static class Application
{
    public const string PRODUCT_NAME = "YolkRush";
    public const string DATA_DIR_VARIABLE = "YOLKRUSH_DATA_DIR";
    public const string CONTENT_VARIABLE = "YOLKRUSH_CONTENT";

    private static string? s_dataPath;
    private static string? s_contentRoot;

    public static string Identifier { get; set; } = "com.yolkrush.game";

    public static string Version { get; set; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    public static bool IsQuitting { get; private set; }

    /// <summary>Raised when <see cref="Quit"/> is called; the host closes its window.</summary>
    public static event Action? QuitRequested;

    /// <summary>Services that depend on the host (clipboard, opening addresses); headless defaults do nothing.</summary>
    public static IPlatformServices Platform { get; set; } = new HeadlessPlatformServices();

    /// <summary>The per-user data directory; created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            s_dataPath ??= ResolveDataPath();
            Directory.CreateDirectory(s_dataPath);
            return s_dataPath;
        }
    }

    /// <summary>The data directory's path, without creating it (for telling where a failure is).</summary>
    public static string PersistentDataPathUnchecked => s_dataPath ??= ResolveDataPath();

    /// <summary>Overrides the data directory (command line, tests). Takes effect for later reads.</summary>
    public static void SetPersistentDataPath(string path) => s_dataPath = Path.GetFullPath(path);

    /// <summary>The content folder (settings assets, maps, art, sound descriptions).</summary>
    public static string ContentRoot
    {
        get => s_contentRoot ??= ResolveContentRoot();
        set => s_contentRoot = Path.GetFullPath(value);
    }

    public static void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        EngineLoop.SendApplicationQuit();
        QuitRequested?.Invoke();
    }

    public static void OpenUrl(string url) => Platform.OpenUrl(url);

    private static string ResolveDataPath()
    {
        var fromEnv = Environment.GetEnvironmentVariable(DATA_DIR_VARIABLE);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg)) return Path.Combine(xdg, PRODUCT_NAME);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", PRODUCT_NAME);
    }

    private static string ResolveContentRoot()
    {
        var fromEnv = Environment.GetEnvironmentVariable(CONTENT_VARIABLE);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        // Development layout: walk up from the binaries (or the working directory) to the repository's content/.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "Resources"))) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    internal static void ResetQuitting() => IsQuitting = false;
}
