/*
 * Draws a panel, a disc and an egg pixel by pixel into RGBA byte buffers and wraps the results as
 * sprites. Each public method measures how far a pixel centre lies from the shape's outline, turns
 * that into an alpha from 0 to 1 so the edge is smooth, and stores the pixel through Put. Nothing
 * is cached here, so each call fills a new buffer.
 */
using Engine;
using System.Numerics;

namespace UIGallery;

/// <summary>Small pictures made from code (rounded panels, discs, an egg) so the gallery needs no files.</summary>
public static class GeneratedArt
{
    /// <summary>A white rounded rectangle with nine-slice borders the size of its corners.</summary>
    public static Sprite RoundedPanel(int size = 96, int radius = 30)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Clamping to the inner rectangle yields the nearest corner centre, or the nearest
                // point beside a straight edge. With 96 and 30, pixel (48,0) is 29.5 away and
                // opaque, while (0,0) is about 41.7 away and transparent. A radius above half the
                // size makes Math.Clamp throw.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                Put(px, size, x, y, 255, 255, 255, Math.Clamp(radius - d + 0.5f, 0f, 1f));
            }
        var tex = Texture.FromPixels("generated/panel", size, size, px);
        return Sprite.Create(tex, 100f, new Vector4(radius, radius, radius, radius));
    }

    public static Sprite Disc(int size = 128)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                Put(px, size, x, y, 255, 255, 255, Math.Clamp(r - d, 0f, 1f));
            }
        return Sprite.Create(Texture.FromPixels("generated/disc", size, size, px), size);
    }

    /// <summary>An egg with a soft shade and a highlight, pivot at its bottom.</summary>
    public static Sprite Egg(int w = 96, int h = 120, byte r = 255, byte g = 250, byte b = 236)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float nx = (x + 0.5f - w / 2f) / (w / 2f);
                // The two parts split at 58% of the height have their own radii, so ny still runs
                // from about -1 to 1.
                float ny = (y + 0.5f - h * 0.58f) / (h * (y < h * 0.58f ? 0.58f : 0.42f));
                float d = MathF.Sqrt(nx * nx + ny * ny);
                float edge = Math.Clamp((1f - d) * w / 2f, 0f, 1f);
                float shade = 1f - 0.25f * Math.Clamp((nx + ny + 0.6f) * 0.6f, 0f, 1f);
                float hx = nx + 0.35f, hy = ny + 0.4f;
                float hl = Math.Clamp(1f - MathF.Sqrt(hx * hx + hy * hy) * 4f, 0f, 1f) * 0.8f;
                // Clamping before the cast keeps a bright highlight from wrapping round to a dark
                // byte.
                byte S(byte c) => (byte)Math.Clamp(c * shade + 255 * hl * (1 - shade + 0.3f), 0, 255);
                Put(px, w, x, y, S(r), S(g), S(b), edge);
            }
        var tex = Texture.FromPixels("generated/egg", w, h, px);
        return new Sprite("generated/egg", tex, new RectF(0, 0, w, h), new Vector2(0.5f, 0f), 100f);
    }

    private static void Put(byte[] px, int w, int x, int y, byte r, byte g, byte b, float a)
    {
        int i = (y * w + x) * 4;
        px[i] = r;
        px[i + 1] = g;
        px[i + 2] = b;
        px[i + 3] = (byte)(Math.Clamp(a, 0f, 1f) * 255);
    }
}
