/*
 * Keeps an image as one row-major byte array, four bytes per pixel in R, G, B, A order, and draws
 * on it in pixel coordinates. The constructor fills it with an opaque background; after that
 * shapes, lines and text all end in Blend, which drops pixels outside the canvas and mixes in the
 * rest. Order therefore matters: later calls cover or tint earlier ones. Colours are packed as
 * 0xRRGGBB.
 */
using System.Numerics;

namespace SoundForge;

/// <summary>A tiny RGBA canvas with alpha-blended polygon fills, lines and a 3x5 pixel font.</summary>
internal sealed class Raster
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public Raster(int width, int height, uint background)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
            Set(i % width, i / width, background, 255);
    }

    /// <summary>
    /// Alpha must lie in 0 to 255, or the byte casts wrap. Old 200, new 100 and alpha 64 give
    /// (200*191 + 100*64)/255 = 174, rounded down.
    /// </summary>
    public void Blend(int x, int y, uint rgb, int alpha)
    {
        // Lets callers pass shapes that hang over the border; without it x = -1 would land on the
        // end of the row above.
        if (x < 0 || y < 0 || x >= Width || y >= Height)
            return;
        var i = (y * Width + x) * 4;
        var r = (byte)(rgb >> 16); var g = (byte)(rgb >> 8); var b = (byte)rgb;
        Pixels[i] = (byte)((Pixels[i] * (255 - alpha) + r * alpha) / 255);
        Pixels[i + 1] = (byte)((Pixels[i + 1] * (255 - alpha) + g * alpha) / 255);
        Pixels[i + 2] = (byte)((Pixels[i + 2] * (255 - alpha) + b * alpha) / 255);
        Pixels[i + 3] = 255;
    }

    /// <summary>
    /// Overwrites without a bounds check, so coordinates must already be inside the canvas, as the
    /// constructor's are.
    /// </summary>
    private void Set(int x, int y, uint rgb, byte a)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = (byte)(rgb >> 16); Pixels[i + 1] = (byte)(rgb >> 8); Pixels[i + 2] = (byte)rgb; Pixels[i + 3] = a;
    }

    /// <summary>Even-odd scanline fill of a polygon in pixel coordinates.</summary>
    public void FillPolygon(IReadOnlyList<Vector2> poly, uint rgb, int alpha)
    {
        // Also guards the Min and Max below, which throw on an empty list.
        if (poly.Count < 3)
            return;
        var minY = Math.Max(0, (int)MathF.Floor(poly.Min(p => p.Y)));
        var maxY = Math.Min(Height - 1, (int)MathF.Ceiling(poly.Max(p => p.Y)));
        var xs = new List<float>();
        for (var y = minY; y <= maxY; y++)
        {
            // Rows are sampled at the pixel's centre.
            var sy = y + 0.5f;
            xs.Clear();
            for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
            {
                var a = poly[i]; var b = poly[j];
                // True only when the edge's ends lie on different sides of the scanline.
                // Horizontal edges thus never divide by zero, and a closed outline always yields
                // an even number of crossings.
                if ((a.Y > sy) != (b.Y > sy))
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            // Inside lies between crossings 1 and 2, 3 and 4, and so on: 2, 5, 8, 11 fills pixels
            // 2-4 and 8-10.
            for (var k = 0; k + 1 < xs.Count; k += 2)
            {
                var x0 = Math.Max(0, (int)MathF.Round(xs[k]));
                // The right end is exclusive, so translucent shapes meeting at the same x don't
                // blend that column twice.
                var x1 = Math.Min(Width - 1, (int)MathF.Round(xs[k + 1]) - 1);
                for (var x = x0; x <= x1; x++)
                    Blend(x, y, rgb, alpha);
            }
        }
    }

    public void StrokePolygon(IReadOnlyList<Vector2> poly, uint rgb, int alpha)
    {
        // The modulo joins the last point back to the first.
        for (var i = 0; i < poly.Count; i++)
            Line(poly[i], poly[(i + 1) % poly.Count], rgb, alpha);
    }

    public void Line(Vector2 a, Vector2 b, uint rgb, int alpha)
    {
        // Stepping along the longer axis keeps neighbouring points under a pixel apart, so no gaps
        // appear; the + 1 avoids 0/0 when both ends coincide.
        var steps = (int)MathF.Max(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)) + 1;
        for (var i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            Blend((int)p.X, (int)p.Y, rgb, alpha);
        }
    }

    public void FillCircle(Vector2 c, float radius, uint rgb, int alpha)
    {
        // Scans the bounding square and keeps pixels within the radius: radius 1 around (5, 5)
        // gives a plus of five pixels.
        for (var y = (int)(c.Y - radius); y <= (int)(c.Y + radius); y++)
            for (var x = (int)(c.X - radius); x <= (int)(c.X + radius); x++)
                if ((x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y) <= radius * radius)
                    Blend(x, y, rgb, alpha);
    }

    /// <summary>
    /// Each glyph is five rows of three dots, top row first. A new one needs exactly 15 characters,
    /// and letters need upper-case keys because Text upper-cases its input.
    /// </summary>
    private static readonly Dictionary<char, string> s_font = new()
    {
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "111001111100111", ['3'] = "111001111001111",
        ['4'] = "101101111001001", ['5'] = "111100111001111", ['6'] = "111100111101111", ['7'] = "111001001001001",
        ['8'] = "111101111101111", ['9'] = "111101111001111", ['R'] = "110101110101101", ['L'] = "100100100100111",
        ['U'] = "101101101101111", ['G'] = "111100101101111", ['E'] = "111100111100111", ['S'] = "111100111001111",
        ['P'] = "111101111100100", ['O'] = "111101101101111", ['A'] = "010101111101101", ['N'] = "101111111111101",
        ['I'] = "111010010010111", ['T'] = "111010010010010", ['C'] = "111100100100111", ['Y'] = "101101010010010",
        ['W'] = "101101111111101", ['M'] = "101111111101101", ['D'] = "110101101101110", ['B'] = "110101110101110",
        ['H'] = "101101111101101", ['K'] = "101101110101101", ['F'] = "111100111100100", ['V'] = "101101101101010",
        ['X'] = "101101010101101", ['Z'] = "111001010100111", ['J'] = "001001001101111", ['Q'] = "111101101111001",
        ['-'] = "000000111000000", ['.'] = "000000000000010", [':'] = "000010000010000", ['/'] = "001001010100100",
        [' '] = "000000000000000",
    };

    public void Text(int x, int y, string text, uint rgb, int scale = 2)
    {
        foreach (var ch in text.ToUpperInvariant())
        {
            if (s_font.TryGetValue(ch, out var glyph))
            {
                for (var i = 0; i < 15; i++)
                {
                    if (glyph[i] != '1')
                        continue;
                    // Each dot becomes a scale by scale block: dot 7 is column 1, row 2, so at
                    // scale 2 it starts at offset (2, 4).
                    for (var dy = 0; dy < scale; dy++)
                        for (var dx = 0; dx < scale; dx++)
                            Blend(x + (i % 3) * scale + dx, y + (i / 3) * scale + dy, rgb, 255);
                }
            }
            // Three columns plus one of spacing; characters without a glyph advance too and leave
            // a blank.
            x += 4 * scale;
        }
    }
}
