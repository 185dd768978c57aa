/*
 * Paints three ground pictures for each theme and gathers them in one sheet. Build hands a
 * painting method to Props.Draw, and that method lays shapes on the canvas from back to front, so
 * the order of the fills decides what shows. Long shapes run past the side edges to hide their
 * ends, while small marks go through Wrap.
 */
using System.Numerics;
using ArtForge.Atlas;
using ArtForge.Raster;
using static ArtForge.Raster.Shapes;

namespace ArtForge.Art;

/// <summary>Ground textures per theme. Each one repeats without seams (Top and OneWay across, Fill both ways).</summary>
public static class Tiles
{
    public const int T = 128;

    public static Sheet Build()
    {
        var s = new Sheet("Tiles", 512);
        foreach (var th in Theme.All)
        {
            s.Add(th.Name + "_Ground_Top", Props.Draw(T, 64, c => Top(c, th)), 0.5f, 0.25f);
            s.Add(th.Name + "_Ground_Fill", Props.Draw(T, T, c => Fill(c, th)));
            // 0.2 of the 40-pixel height is 8, the top edge of the plank in OneWay.
            s.Add(th.Name + "_OneWay", Props.Draw(T, 40, c => OneWay(c, th)), 0.5f, 0.2f);
        }
        return s;
    }

    /// <summary>Draws a picture at x offsets -w, 0 and +w (and y offsets when asked) so it wraps around the edges.</summary>
    public static void Wrap(Canvas c, float w, float h, Action draw)
    {
        // With h = 0 this loop runs once and gives three copies; above 0 it gives nine. For w =
        // 128, a dot at x = 126 with radius 5 is drawn again at x = -2, so its cut-off part shows
        // at the left edge.
        for (int j = h > 0 ? -1 : 0; j <= (h > 0 ? 1 : 0); j++)
        for (int i = -1; i <= 1; i++)
        {
            c.PushTransform(i * w, j * h);
            draw();
            c.PopTransform();
        }
    }

    private static void Fill(Canvas c, Theme th)
    {
        c.Fill(Rect(0, 0, T, T), th.Soil);
        Wrap(c, T, T, () =>
        {
            foreach (var (x, y, r) in new[] { (20f, 24f, 7f), (84f, 16f, 5f), (54f, 70f, 9f), (108f, 88f, 6f), (16f, 104f, 5f), (76f, 118f, 4f) })
            {
                c.Fill(Ellipse(x, y, r * 1.4f, r), th.SoilDark);
                c.Fill(Ellipse(x - r * 0.3f, y - r * 0.3f, r * 0.6f, r * 0.35f), th.Soil.Tint(0.2f));
            }
            foreach (var (x, y) in new[] { (40f, 44f), (100f, 50f), (30f, 80f), (90f, 104f), (120f, 20f) })
                c.Fill(Circle(x, y, 2), th.SoilDark.Shade(0.2f));
        });
    }

    private static void Top(Canvas c, Theme th)
    {
        // Soil below, the surface band above with a scalloped lower edge and an outline on top.
        c.Fill(Rect(0, 16, T, 48), th.Soil);
        var band = Rect(-T, 14, 3 * T, 22);
        var pts = new List<Vector2>();
        for (int i = 0; i <= 64; i++)
        {
            float x = -T + i * 3 * T / 64f;
            // The absolute sine repeats every 32 pixels, so a 128-pixel tile holds four scallops
            // between y = 34 and 39.
            pts.Add(new(x, 34 + 5 * MathF.Abs(MathF.Sin(x / T * MathF.PI * 4))));
        }
        var scallop = Polygon(pts.Concat(new[] { new Vector2(2 * T, 10), new(-T, 10) }).ToArray());
        var surface = band.Union(scallop);
        // The cut at y = 14 keeps this grown rim off the top side, which gets its own ink line.
        c.Fill(surface.Grow(2.5f).Intersect(Rect(-T, 14, 3 * T, 60)), th.TopDark.Shade(0.3f));
        c.Fill(surface, th.Top);
        c.Fill(Rect(-T, 26, 3 * T, 30).Intersect(surface), th.TopDark);
        c.Fill(Rect(-T, 14, 3 * T, 4), th.Top.Tint(0.35f));
        c.Fill(Rect(-T, 10, 3 * T, 4), Ink.Line);
        Wrap(c, T, 0, () =>
        {
            foreach (var (x, y) in new[] { (24f, 22f), (70f, 24f), (108f, 21f) })
                c.Fill(Ellipse(x, y, 6, 2), th.Top.Tint(0.45f));
        });
    }

    private static void OneWay(Canvas c, Theme th)
    {
        var plank = Rect(-2, 8, T + 4, 22);
        c.Fill(plank.Grow(3), Ink.Line);
        c.Fill(plank, th.Plank);
        c.Fill(Rect(-2, 8, T + 4, 5), th.Plank.Tint(0.3f));
        c.Fill(Rect(-2, 24, T + 4, 6), th.Plank.Shade(0.25f));
        Wrap(c, T, 0, () =>
        {
            c.Fill(Rect(62, 8, 3, 22), Ink.Line);
            // Nails sit 12 pixels either side of the middle and, across neighbouring tiles, of the
            // tile edge.
            foreach (var x in new[] { 12f, 52f, 76f, 116f }) c.Fill(Circle(x, 19, 2.5f), th.Plank.Shade(0.5f));
            c.Fill(Curve(1.5f, 20, 16, 30, 14, 40, 17), th.Plank.Shade(0.3f));
            c.Fill(Curve(1.5f, 86, 20, 96, 18, 106, 21), th.Plank.Shade(0.3f));
        });
    }
}
