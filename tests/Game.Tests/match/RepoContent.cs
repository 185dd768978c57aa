/// <summary>Finds the repository's content/ folder from the test binaries.</summary>
internal static class RepoContent
{
    public static string Root { get; } = Find();

    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary>Every race map: the built-in ones under Maps/ and the downloadable ones among the bundle sources.</summary>
    public static IEnumerable<string> MapFiles() =>
        Directory.GetFiles(PathOf("Maps"), "*.tmj")
            .Concat(Directory.GetFiles(PathOf("BundleSources"), "*.tmj", SearchOption.AllDirectories))
            .Order(StringComparer.Ordinal);

    /// <summary>The file of the map named <paramref name="name"/>, built in or downloadable.</summary>
    public static string MapFile(string name) => MapFiles().Single(f => Path.GetFileNameWithoutExtension(f) == name);

    private static string Find()
    {
        var env = Environment.GetEnvironmentVariable("YOLKRUSH_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env))
            return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "YolkRush.sln")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("content/ folder not found above " + AppContext.BaseDirectory);
    }
}
