/*
 * Finds the repository's art folder and reads its atlases and images for the tests. Root is
 * resolved once and ArtDir builds on it; SheetNames lists the JSON files there, ReadAtlas parses
 * one, and AllSpriteNames joins both into a lookup set. PngSize and DecodePng need only the bytes
 * passed in, so they also serve images that were just rendered.
 */
using System.IO.Compression;
using System.Text.Json;

/// <summary>Reads the committed sheets and atlases under content/Art.</summary>
public static class ArtFiles
{
    public static string Root { get; } = FindRoot();

    public static string ArtDir => Path.Combine(Root, "content", "Art");

    /// <summary>
    /// Climbs from the test binaries to the first folder holding the solution file. It runs in a
    /// static initialiser, so a failure reaches callers as a TypeInitializationException.
    /// </summary>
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
            // Border is the one optional property and becomes null when absent; GetProperty throws
            // if another one is missing.
            int[]? border = v.TryGetProperty("border", out var b) ? b.EnumerateArray().Select(e => e.GetInt32()).ToArray() : null;
            frames.Add(new AtlasFrame(f.Name, v.GetProperty("x").GetInt32(), v.GetProperty("y").GetInt32(), v.GetProperty("w").GetInt32(),
                v.GetProperty("h").GetInt32(), v.GetProperty("pivotX").GetSingle(), v.GetProperty("pivotY").GetSingle(), border));
        }
        return (doc.RootElement.GetProperty("pixelsPerUnit").GetInt32(), frames);
    }

    /// <summary>Width and height from a PNG header.</summary>
    public static (int w, int h) PngSize(byte[] png)
    {
        // Reads a big-endian integer: bytes 0, 0, 1, 0 give 256. Width sits at 16, after the
        // 8-byte signature and the chunk's 4-byte length and 4-byte type.
        int Be(int o) => (png[o] << 24) | (png[o + 1] << 16) | (png[o + 2] << 8) | png[o + 3];
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        return (Be(16), Be(20));
    }

    /// <summary>Every sprite name "Sheet/Frame" that the committed atlases define.</summary>
    public static HashSet<string> AllSpriteNames() =>
        SheetNames().SelectMany(s => ReadAtlas(s).frames.Select(f => s + "/" + f.Name)).ToHashSet(StringComparer.Ordinal);

    /// <summary>Pixels of an 8-bit RGBA, non-interlaced PNG (the kind the tool writes), rows top to bottom.</summary>
    public static byte[] DecodePng(byte[] png)
    {
        var (w, h) = PngSize(png);
        int o = 8; var idat = new MemoryStream();
        while (o < png.Length)
        {
            int len = (png[o] << 24) | (png[o + 1] << 16) | (png[o + 2] << 8) | png[o + 3];
            // One zlib stream may be split over several IDAT chunks, so their data is joined
            // before inflating.
            if (System.Text.Encoding.ASCII.GetString(png, o + 4, 4) == "IDAT") idat.Write(png, o + 8, len);
            // The 12 covers length, type and CRC, 4 bytes each; the CRC is not checked here.
            o += 12 + len;
        }
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var r = raw.ToArray(); int stride = w * 4;
        var outp = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each row starts with a filter byte, hence stride + 1: at width 3, rows begin at 0,
            // 13 and 26.
            int f = r[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = r[y * (stride + 1) + 1 + i];
                // Left, above and upper-left come from bytes already decoded, so the loops must
                // run in this order. Neighbours outside the image count as 0.
                int a = i >= 4 ? outp[y * stride + i - 4] : 0, b = y > 0 ? outp[(y - 1) * stride + i] : 0, c = i >= 4 && y > 0 ? outp[(y - 1) * stride + i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // The last case is the Paeth predictor: a=10, b=20, c=12 gives p=18 and distances
                // 8, 2 and 6, so b is chosen. Ties prefer a, then b.
                int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                outp[y * stride + i] = (byte)(x + pred);
            }
        }
        return outp;
    }
}
