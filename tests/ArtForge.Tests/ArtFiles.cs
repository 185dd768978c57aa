using System.Text.Json;

/// <summary>Reads the committed sheets and atlases under content/Art.</summary>
public static class ArtFiles
{
    public static string Root { get; } = FindRoot();

    public static string ArtDir => Path.Combine(Root, "content", "Art");

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "YolkRush.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    public sealed record AtlasFrame(string Name, int X, int Y, int W, int H, float PivotX, float PivotY, int[]? Border);

    public static string[] SheetNames() =>
        Directory.GetFiles(ArtDir, "*.json").Select(Path.GetFileNameWithoutExtension).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public static (int pixelsPerUnit, List<AtlasFrame> frames) ReadAtlas(string sheet)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ArtDir, sheet + ".json")));
        var frames = new List<AtlasFrame>();
        foreach (var f in doc.RootElement.GetProperty("frames").EnumerateObject())
        {
            var v = f.Value;
            int[]? border = v.TryGetProperty("border", out var b) ? b.EnumerateArray().Select(e => e.GetInt32()).ToArray() : null;
            frames.Add(new AtlasFrame(f.Name, v.GetProperty("x").GetInt32(), v.GetProperty("y").GetInt32(), v.GetProperty("w").GetInt32(),
                v.GetProperty("h").GetInt32(), v.GetProperty("pivotX").GetSingle(), v.GetProperty("pivotY").GetSingle(), border));
        }
        return (doc.RootElement.GetProperty("pixelsPerUnit").GetInt32(), frames);
    }

    /// <summary>Width and height from a PNG header.</summary>
    public static (int w, int h) PngSize(byte[] png)
    {
        int Be(int o) => (png[o] << 24) | (png[o + 1] << 16) | (png[o + 2] << 8) | png[o + 3];
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        return (Be(16), Be(20));
    }

    /// <summary>Every sprite name "Sheet/Frame" that the committed atlases define.</summary>
    public static HashSet<string> AllSpriteNames() =>
        SheetNames().SelectMany(s => ReadAtlas(s).frames.Select(f => s + "/" + f.Name)).ToHashSet(StringComparer.Ordinal);
}
