using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Engine.Desktop;

/// <summary>
/// Turns engine textures into device textures on first use (premultiplied alpha); bad data becomes the
/// placeholder. Decoding a PNG (or painting a deferred texture) can start ahead on a worker thread with
/// <see cref="Prepare"/>, so the first frame that draws it only uploads the pixels.
/// </summary>
public sealed class DeviceTextures(GraphicsDevice device)
{
    private readonly Dictionary<Texture, Task<Decoded>> m_decoding = new();
    // Which pixels of each texture are fully opaque (one bit each), kept after the upload so sprites
    // can be told opaque: those draw without blending, which the software rasteriser does faster.
    private readonly Dictionary<Texture, System.Collections.BitArray> m_opaque = new();
    private readonly Dictionary<Sprite, bool> m_opaqueSprites = new();
    private readonly Dictionary<Sprite, (int First, int End)> m_opaqueRows = new();
    // Which pixels are fully transparent, for the rows of a frame that hold nothing at all.
    private readonly Dictionary<Texture, System.Collections.BitArray> m_clear = new();
    private readonly Dictionary<Sprite, (int Top, int Bottom)> m_clearRows = new();

    /// <summary>Starts decoding or painting the texture's pixels in the background; nothing when it is on the device already.</summary>
    public void Prepare(Texture texture)
    {
        if (texture.NativeHandle is Texture2D t && !t.IsDisposed) return;
        if (texture.Png is { } png)
        {
            if (!m_decoding.ContainsKey(texture)) m_decoding[texture] = Task.Run(() => Analyse(DecodePremultiplied(png)));
        }
        else texture.Prepare();
    }

    public Texture2D Get(Texture texture)
    {
        if (texture.NativeHandle is Texture2D t && !t.IsDisposed) return t;
        Texture2D created;
        try { created = Create(texture); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError($"Texture {texture.Name} cannot be decoded ({e.Message}); using a placeholder");
            texture.BecomePlaceholder();
            created = Create(texture);
        }
        texture.NativeHandle = created;
        return created;
    }

    private Texture2D Create(Texture texture)
    {
        Decoded decoded;
        if (texture.Png is { } png)
        {
            decoded = m_decoding.Remove(texture, out var decoding) ? decoding.GetAwaiter().GetResult() : Analyse(DecodePremultiplied(png));
        }
        else
        {
            var px = texture.Pixels!;
            var data = new byte[px.Length];
            for (int i = 0; i < px.Length; i += 4) Premultiply(px, data, i);
            decoded = Analyse(data);
        }
        var tex = BlueFirstStorage.Texture(device, texture.Width, texture.Height, decoded.Pixels);
        m_opaque[texture] = decoded.Opaque;
        m_clear[texture] = decoded.Clear;
        return tex;
    }

    /// <summary>Premultiplied pixels, with which of them are fully opaque and which fully transparent.</summary>
    private sealed record Decoded(byte[] Pixels, System.Collections.BitArray Opaque, System.Collections.BitArray Clear);

    /// <summary>One pass over the pixels' alpha (on the decoding worker for pictures from files).</summary>
    private static Decoded Analyse(byte[] rgba)
    {
        int n = rgba.Length / 4;
        var opaque = new int[(n + 31) / 32];
        var clear = new int[(n + 31) / 32];
        // A word of 32 pixels at a time, without branches: several times faster than setting bits one by one.
        for (int w = 0; w < opaque.Length; w++)
        {
            int o = 0, c = 0, count = Math.Min(32, n - w * 32);
            for (int k = 0; k < count; k++)
            {
                byte a = rgba[(w * 32 + k) * 4 + 3];
                o |= (a == 255 ? 1 : 0) << k;
                c |= (a == 0 ? 1 : 0) << k;
            }
            opaque[w] = o;
            clear[w] = c;
        }
        return new Decoded(rgba, new System.Collections.BitArray(opaque) { Length = n }, new System.Collections.BitArray(clear) { Length = n });
    }

    /// <summary>
    /// True when every pixel of the sprite's frame is fully opaque (known once its texture is on the
    /// device): drawn with full colour, it covers what is behind it without blending.
    /// </summary>
    public bool IsOpaque(Sprite sprite)
    {
        if (m_opaqueSprites.TryGetValue(sprite, out var known)) return known;
        var texture = sprite.Texture;
        if (texture.IsPlaceholder || !m_opaque.TryGetValue(texture, out var bits)) return false;
        var (x0, y0, x1, y1) = Frame(sprite);
        bool opaque = x1 > x0 && y1 > y0;
        for (int y = y0; y < y1 && opaque; y++)
            for (int x = x0; x < x1; x++)
                if (!bits[y * texture.Width + x]) { opaque = false; break; }
        m_opaqueSprites[sprite] = opaque;
        return opaque;
    }

    /// <summary>
    /// The longest run of the sprite's frame rows that are fully opaque from edge to edge, as rows from the
    /// frame's top (first, end exclusive); empty while the texture is not on the device. A hill layer's
    /// body below its ridge is such a run: drawn at full colour it hides whatever lies behind it.
    /// </summary>
    public (int First, int End) OpaqueRows(Sprite sprite)
    {
        if (m_opaqueRows.TryGetValue(sprite, out var known)) return known;
        var texture = sprite.Texture;
        if (texture.IsPlaceholder || !m_opaque.TryGetValue(texture, out var bits)) return (0, 0);
        var (x0, y0, x1, y1) = Frame(sprite);
        (int First, int End) best = (0, 0);
        int runStart = -1;
        for (int y = y0; y <= y1; y++)
        {
            bool full = y < y1 && x1 > x0;
            for (int x = x0; x < x1 && full; x++) full = bits[y * texture.Width + x];
            if (full) { if (runStart < 0) runStart = y; continue; }
            if (runStart >= 0 && y - runStart > best.End - best.First) best = (runStart - y0, y - y0);
            runStart = -1;
        }
        m_opaqueRows[sprite] = best;
        return best;
    }

    /// <summary>
    /// How many rows at the top and at the bottom of the sprite's frame are fully transparent (known once its
    /// texture is on the device; none before). Blending such texels changes nothing, so they need not be drawn.
    /// </summary>
    public (int Top, int Bottom) ClearRows(Sprite sprite)
    {
        if (m_clearRows.TryGetValue(sprite, out var known)) return known;
        var texture = sprite.Texture;
        if (texture.IsPlaceholder || !m_clear.TryGetValue(texture, out var bits)) return (0, 0);
        var (x0, y0, x1, y1) = Frame(sprite);
        bool Clear(int y)
        {
            for (int x = x0; x < x1; x++)
                if (!bits[y * texture.Width + x]) return false;
            return true;
        }
        int top = 0, bottom = 0;
        while (y0 + top < y1 && Clear(y0 + top)) top++;
        // A frame with nothing in it at all is left whole: it costs nothing to keep and nothing to skip.
        if (y0 + top == y1) top = 0;
        else while (y1 - 1 - bottom > y0 + top && Clear(y1 - 1 - bottom)) bottom++;
        m_clearRows[sprite] = (top, bottom);
        return (top, bottom);
    }

    /// <summary>The sprite's frame in texels of its texture: left, top, right and bottom (exclusive).</summary>
    private static (int X0, int Y0, int X1, int Y1) Frame(Sprite sprite) =>
        (Math.Max(0, (int)sprite.Rect.X), Math.Max(0, (int)sprite.Rect.Y),
         Math.Min(sprite.Texture.Width, (int)MathF.Ceiling(sprite.Rect.XMax)), Math.Min(sprite.Texture.Height, (int)MathF.Ceiling(sprite.Rect.YMax)));

    /// <summary>RGBA bytes of the picture, premultiplied; the size must be the one the header promised.</summary>
    private static byte[] DecodePremultiplied(byte[] png)
    {
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        var px = image.Data;
        for (int i = 0; i < px.Length; i += 4) Premultiply(px, px, i);
        return px;
    }

    private static void Premultiply(byte[] from, byte[] to, int i)
    {
        int a = from[i + 3];
        to[i] = (byte)(from[i] * a / 255);
        to[i + 1] = (byte)(from[i + 1] * a / 255);
        to[i + 2] = (byte)(from[i + 2] * a / 255);
        to[i + 3] = (byte)a;
    }
}
