using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Sprite sheets: "&lt;sheet&gt;.png" beside "&lt;sheet&gt;.json" =
/// { "pixelsPerUnit": 100, "frames": { "&lt;name&gt;": { "x", "y", "w", "h", "pivotX", "pivotY", "border": [l, t, r, b] } } }.
/// x and y are pixels from the sheet's top-left; the pivot is a fraction of the frame measured, like x and y,
/// from the frame's top-left (pivotY 1 = bottom edge). Sprites keep their pivot from the bottom-left.
/// Every frame is registered as the sprite resource "&lt;sheet&gt;/&lt;frame&gt;".
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> m_sprites = new();

    public string Name { get; }
    public Texture Texture { get; }
    public IReadOnlyDictionary<string, Sprite> Sprites => m_sprites;

    private SpriteAtlas(string name, Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    /// <summary>Loads every sheet in a folder (sub-folders included) and registers its frames. Returns the sheets.</summary>
    public static List<SpriteAtlas> RegisterFolder(string folder)
    {
        var result = new List<SpriteAtlas>();
        if (!Directory.Exists(folder)) return result;
        foreach (var json in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var png = Path.ChangeExtension(json, ".png");
            if (!File.Exists(png)) continue;
            var atlas = Load(Path.GetFileNameWithoutExtension(json), png, json);
            if (atlas is null) continue;
            atlas.Register();
            result.Add(atlas);
        }
        return result;
    }

    private static readonly List<SpriteAtlas> s_registered = new();

    static SpriteAtlas() => EngineLoop.Resetting += s_registered.Clear;

    /// <summary>Every atlas registered so far (a backend may decode their pictures ahead).</summary>
    public static IReadOnlyList<SpriteAtlas> Registered => s_registered;

    /// <summary>Registers each frame as "&lt;sheet&gt;/&lt;frame&gt;".</summary>
    public void Register()
    {
        if (!s_registered.Contains(this)) s_registered.Add(this);
        foreach (var (frame, sprite) in m_sprites)
        {
            var s = sprite;
            Resources.Register<Sprite>($"{Name}/{frame}", () => s);
        }
    }

    /// <summary>A damaged description is logged and gives null; a damaged picture gives placeholder frames.</summary>
    public static SpriteAtlas? Load(string name, string pngPath, string jsonPath)
    {
        string text;
        try { text = File.ReadAllText(jsonPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Sprite sheet {jsonPath} cannot be read: {e.Message}");
            return null;
        }
        var texture = Texture.FromPngFile(pngPath);
        return Parse(name, texture, text, jsonPath);
    }

    public static SpriteAtlas? Parse(string name, Texture texture, string json, string source = "")
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            float ppu = root.TryGetProperty("pixelsPerUnit", out var p) && p.ValueKind == JsonValueKind.Number ? p.GetSingle() : 100f;
            var atlas = new SpriteAtlas(name, texture);
            if (!root.TryGetProperty("frames", out var frames) || frames.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"Sprite sheet {source} has no \"frames\" object");
                return atlas;
            }
            foreach (var f in frames.EnumerateObject())
            {
                var sprite = ParseFrame(atlas, f, ppu, source);
                if (sprite is not null) atlas.m_sprites[f.Name] = sprite;
            }
            return atlas;
        }
        catch (JsonException e)
        {
            Debug.LogError($"Sprite sheet {source} is malformed: {e.Message}");
            return null;
        }
    }

    private static Sprite? ParseFrame(SpriteAtlas atlas, JsonProperty f, float ppu, string source)
    {
        var v = f.Value;
        float Get(string key, float fallback) =>
            v.TryGetProperty(key, out var e) && e.ValueKind == JsonValueKind.Number ? e.GetSingle() : fallback;
        float x = Get("x", -1), y = Get("y", -1), w = Get("w", 0), h = Get("h", 0);
        var tex = atlas.Texture;
        if (tex.IsPlaceholder)
            return new Sprite($"{atlas.Name}/{f.Name}", tex, new RectF(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), tex.Width / MathF.Max(1f, w / ppu));
        if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > tex.Width || y + h > tex.Height)
        {
            Debug.LogError($"Sprite sheet {source}: frame '{f.Name}' ({x},{y},{w},{h}) lies outside the {tex.Width}x{tex.Height} picture");
            return null;
        }
        var border = Vector4.Zero;
        if (v.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
        {
            var a = b.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number ? e.GetSingle() : 0f).ToArray();
            border = new Vector4(a[0], a[1], a[2], a[3]);
        }
        var pivot = new Vector2(Get("pivotX", 0.5f), 1f - Get("pivotY", 0.5f));
        return new Sprite($"{atlas.Name}/{f.Name}", tex, new RectF(x, y, w, h), pivot, ppu, border);
    }
}
