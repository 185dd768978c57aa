using System.Numerics;
using Engine;

/// <summary>
/// The themed parallax background of a map: a sky that nearly follows the camera and hill layers
/// that lag behind it. Uses the art atlas's layers ("Backgrounds/&lt;Theme&gt;_Sky", "_Far", "_Near") and
/// paints tileable layers of its own where the atlas has none.
/// </summary>
public static class MapBackground
{
    /// <summary>
    /// Speed factor, scale and height above the racers' starting ground of each layer's reference point.
    /// The sky is one picture kept behind the camera (<see cref="SkyBackdrop"/>), never repeated, so its sun is one.
    /// </summary>
    private static readonly (string suffix, float speed, float scale, float height, int order)[] s_layers =
    {
        ("Sky", 0.97f, 4.5f, 5f, -40),
        ("Far", 0.85f, 2.5f, 0.5f, -30),
        ("Near", 0.65f, 2.5f, -1.5f, -20),
    };

    public static ParallaxController Build(Transform mapRoot, MapDocument doc, MapPalette palette)
    {
        var root = new GameObject("Background", mapRoot);
        var controller = root.AddComponent<ParallaxController>();
        controller.horizontal.direction = Direction.Negative;
        controller.vertical.direction = Direction.Negative;
        var start = doc.SpawnPoints.Count > 0 ? doc.SpawnPoints[0].Position : Vector2.Zero;
        for (int i = 0; i < s_layers.Length; i++)
        {
            var (suffix, speed, scale, height, order) = s_layers[i];
            // A map may name its own backdrop (an extra map brings it in its bundle); otherwise its theme's layers.
            var sprite = (doc.Properties.GetString("backdrop") is { } backdrop ? Resources.Load<Sprite>($"Backgrounds/{backdrop}_{suffix}") : null)
                ?? Resources.Load<Sprite>($"Backgrounds/{ArtTheme(doc.Theme)}_{suffix}") ?? PaintLayer(doc.Theme, i, palette);
            var layer = AddLayer(root.Transform, suffix, sprite, new Vector3(start.X, start.Y + height, 0f), scale, speed, order, parallax: i > 0);
            if (i == 0) layer.AddComponent<SkyBackdrop>();
        }
        // Below the near hills the land goes on: a plain band in the theme's land colour, moving with them.
        // Pivot y 1 is the top edge, so this band hangs down from its position.
        var land = doc.Properties.GetString("landColour") is { } hex && hex.StartsWith('#') ? Color.FromHex(hex) : LandColour(doc.Theme);
        var fill = new Sprite("LandFill", SolidTexture("LandFill", land), new RectF(0, 0, 4, 4), new Vector2(0.5f, 1f), 4f);
        var band = AddLayer(root.Transform, "Land", fill, new Vector3(start.X, start.Y - 1.45f, 0f), 1f, 0.65f, -21);
        band.Transform.LocalScale = new Vector3(26f, 40f, 1f);
        return controller;
    }

    private static GameObject AddLayer(Transform parent, string name, Sprite sprite, Vector3 position, float scale, float speed, int order, bool parallax = true)
    {
        var go = new GameObject($"Layer_{name}", parent);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = GameSortingLayers.BACKGROUND;
        r.SortingOrder = order;
        if (!parallax) return go;
        var image = go.AddComponent<ParallaxImage>();
        image.speedX = speed;
        image.speedY = speed;
        image.spawnCount = 2;
        return go;
    }

    private static Texture SolidTexture(string name, Color c)
    {
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)(c.R * 255);
            px[i + 1] = (byte)(c.G * 255);
            px[i + 2] = (byte)(c.B * 255);
            px[i + 3] = 255;
        }
        return Texture.FromPixels(name, 4, 4, px);
    }

    /// <summary>The colour of the land at the bottom of each theme's near layer.</summary>
    private static Color LandColour(MapTheme theme) => theme switch
    {
        MapTheme.Canyon => Color.FromHex("#D9904F"),
        MapTheme.Snow => Color.FromHex("#E6F0FA"),
        _ => Color.FromHex("#4FA84A"),
    };

    /// <summary>The art sheets call the canyon theme "Desert".</summary>
    public static string ArtTheme(MapTheme theme) => theme == MapTheme.Canyon ? "Desert" : theme.ToString();

    private const int LAYER_WIDTH_PX = 640;
    private const int LAYER_HEIGHT_PX = 360;

    /// <summary>A tileable layer: the sky's gradient, or rolling hills whose outline repeats exactly across the width.</summary>
    private static Sprite PaintLayer(MapTheme theme, int depth, MapPalette palette)
    {
        int w = LAYER_WIDTH_PX, h = LAYER_HEIGHT_PX;
        var px = new byte[w * h * 4];
        var top = Color.Lerp(palette.Sky, Color.White, 0.35f);
        var bottom = palette.Sky;
        var hill = depth == 1 ? Color.Lerp(palette.Top, palette.Sky, 0.55f) : Color.Lerp(palette.Top, palette.Fill, 0.25f);
        var edge = Color.Lerp(hill, palette.Outline, 0.35f);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Color c;
                float a;
                if (depth == 0)
                {
                    c = Color.Lerp(top, bottom, y / (float)h);
                    a = 1f;
                }
                else
                {
                    // Whole periods across the width keep the tile seamless.
                    float t = x / (float)w * MathF.PI * 2f;
                    float ridge = depth == 1
                        ? h * (0.45f + 0.12f * MathF.Sin(t * 2f) + 0.06f * MathF.Sin(t * 5f + 1f))
                        : h * (0.62f + 0.10f * MathF.Sin(t * 3f + 2f) + 0.04f * MathF.Sin(t * 7f));
                    float d = y - ridge;
                    if (d < -1f) continue;
                    a = Math.Clamp(d + 1f, 0f, 1f);
                    c = d < 4f ? edge : hill;
                }
                int i = (y * w + x) * 4;
                px[i] = (byte)(c.R * 255);
                px[i + 1] = (byte)(c.G * 255);
                px[i + 2] = (byte)(c.B * 255);
                px[i + 3] = (byte)(a * 255);
            }
        }
        var texture = Texture.FromPixels($"Parallax_{theme}_{depth}", w, h, px);
        return new Sprite(texture.Name, texture, new RectF(0, 0, w, h), new Vector2(0.5f, 0.5f), 40f);
    }
}
