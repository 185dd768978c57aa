using FontStashSharp;

namespace Engine.Desktop;

/// <summary>
/// Font families by name, each a fallback chain of single-face files from content/Fonts (Latin first,
/// then Japanese, then symbols). A missing or damaged file is logged and skipped; a family with no
/// usable face draws placeholder bars. Also the text measurer for layout.
/// </summary>
public sealed class FontLibrary : ITextMeasurer
{
    public static readonly IReadOnlyDictionary<string, string[]> FAMILIES = new Dictionary<string, string[]>
    {
        [Text.DEFAULT_FONT] = ["ComicNeue-Bold.otf", "ipag.ttf", "DejaVuSans.ttf"],
        ["Regular"] = ["ComicNeue-Regular.otf", "ipag.ttf", "DejaVuSans.ttf"],
        ["Japanese"] = ["ipag.ttf", "DejaVuSans.ttf"],
        ["Sans"] = ["DejaVuSans.ttf", "ipag.ttf"],
    };

    private readonly Dictionary<string, FontSystem?> m_systems = new();
    private readonly Dictionary<string, byte[]?> m_files = new();
    private readonly HashSet<string> m_warned = new();
    private readonly ApproximateTextMeasurer m_fallback = new();
    private readonly string m_folder;

    public FontLibrary(string folder) => m_folder = folder;

    /// <summary>The font at a pixel size, or null when the family has no usable face.</summary>
    public SpriteFontBase? Get(string family, float size)
    {
        var system = System(family);
        return system?.GetFont(MathF.Max(1f, MathF.Round(size)));
    }

    public float MeasureWidth(string font, float size, string text)
    {
        if (text.Length == 0) return 0;
        var f = Get(font, size);
        return f is null ? m_fallback.MeasureWidth(font, size, text) : f.MeasureString(text).X;
    }

    public float LineHeight(string font, float size)
    {
        var f = Get(font, size);
        return f is null ? m_fallback.LineHeight(font, size) : f.LineHeight;
    }

    private FontSystem? System(string family)
    {
        if (m_systems.TryGetValue(family, out var s)) return s;
        if (!FAMILIES.TryGetValue(family, out var files))
        {
            if (m_warned.Add(family)) Debug.LogWarning($"Unknown font family '{family}', using {Text.DEFAULT_FONT}");
            return m_systems[family] = System(Text.DEFAULT_FONT);
        }
        return m_systems[family] = Build(family, files.Select(f => Path.Combine(m_folder, f)));
    }

    /// <summary>A fallback chain from explicit files (tests and custom fonts).</summary>
    public void Define(string family, params string[] paths) => m_systems[family] = Build(family, paths);

    private FontSystem? Build(string family, IEnumerable<string> paths)
    {
        var system = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
        int added = 0;
        foreach (var path in paths)
        {
            var bytes = Read(path);
            if (bytes is null) continue;
            try
            {
                system.AddFont(bytes);
                // A face that does not parse fails on first use, so probe it now.
                system.GetFont(16).MeasureString("A");
                added++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Debug.LogError($"Font file {path} is damaged ({e.Message}); skipped");
                m_files[path] = null;
                system.Dispose();
                system = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
                added = 0;
                // Rebuild the chain without the damaged face.
                foreach (var p in paths.TakeWhile(p => p != path))
                    if (Read(p) is { } ok) { system.AddFont(ok); added++; }
            }
        }
        if (added == 0)
        {
            Debug.LogError($"Font family '{family}' has no usable font file; its text shows as placeholder bars");
            system.Dispose();
            return null;
        }
        return system;
    }

    private byte[]? Read(string path)
    {
        if (m_files.TryGetValue(path, out var b)) return b;
        try { b = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Font file {path} cannot be read ({e.Message}); skipped");
            b = null;
        }
        return m_files[path] = b;
    }
}
