using System.Numerics;
using ArtForge.Raster;
using static ArtForge.Raster.Shapes;

namespace ArtForge.Art;

/// <summary>A few hand-drawn stroke glyphs: digits for medals and the letters of the title.</summary>
public static class Glyphs
{
    /// <summary>A digit centred on (cx, cy) with the given height, outlined for contrast.</summary>
    public static void Digit(Canvas c, int d, float cx, float cy, float h, Rgba col, float w)
    {
        var s = DigitShape(d, cx, cy, h, w);
        c.Fill(s.Grow(1.6f), Ink.Line);
        c.Fill(s, col);
    }

    public static Shape DigitShape(int d, float cx, float cy, float h, float w)
    {
        float x0 = cx - h * 0.28f, x1 = cx + h * 0.28f, y0 = cy - h / 2, y1 = cy + h / 2;
        Vector2 V(float x, float y) => new(x, y);
        return d switch
        {
            1 => Stroke(w, V(cx - h * 0.15f, y0 + h * 0.18f), V(cx + h * 0.05f, y0), V(cx + h * 0.05f, y1)),
            2 => Stroke(w, Quad(V(x0, y0 + h * 0.22f), V(cx, y0 - h * 0.15f), V(x1, y0 + h * 0.28f)).Concat(new[] { V(x0, y1), V(x1, y1) }).ToArray()),
            _ => Stroke(w, Quad(V(x0, y0 + h * 0.1f), V(x1 + h * 0.2f, y0 - h * 0.05f), V(cx - h * 0.05f, cy)).Concat(Quad(V(cx - h * 0.05f, cy), V(x1 + h * 0.25f, y1 + h * 0.05f), V(x0, y1 - h * 0.1f))).ToArray()),
        };
    }
}
