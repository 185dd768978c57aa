using ArtForge.Raster;

namespace ArtForge.Art;

/// <summary>The house style: dark plum outlines, flat colours with one cel shade and a soft highlight.</summary>
public static class Ink
{
    public static readonly Rgba Line = Rgba.Hex("2E1F33");
    public const float W = 3.5f;

    /// <summary>Outline, fill, a shade on the lower right and a sheen on the upper left (light comes from the top left).</summary>
    public static void Part(Canvas c, Shape s, Rgba fill, float w = W, float shade = 5f)
    {
        c.Fill(s.Grow(w), Line);
        c.Fill(s, fill);
        if (shade > 0)
        {
            c.Fill(s.Minus(s.Move(-shade, -shade * 1.1f)), fill.Shade());
            var hi = fill.Tint(0.28f);
            c.Fill(s.Minus(s.Move(shade * 0.6f, shade * 0.7f)), _ => hi, 0.8f);
        }
    }

    public static void Flat(Canvas c, Shape s, Rgba fill, float w = W)
    {
        c.Fill(s.Grow(w), Line);
        c.Fill(s, fill);
    }

    /// <summary>Colour inside an already outlined part (patches, bellies), shaded like the part.</summary>
    public static void Inside(Canvas c, Shape s, Shape within, Rgba fill, float shade = 5f)
    {
        var clipped = s.Intersect(within);
        c.Fill(clipped, fill);
        if (shade > 0) c.Fill(clipped.Minus(within.Move(-shade, -shade * 1.1f)), fill.Shade());
    }

    public static void Line_(Canvas c, Shape stroke) => c.Fill(stroke, Line);

    public static void Shine(Canvas c, float x, float y, float r) =>
        c.Fill(Shapes.Ellipse(x, y, r, r * 0.75f), Rgba.White.WithAlpha(0.85f));
}
