using System.Numerics;
using ArtForge.Raster;
using static ArtForge.Raster.Shapes;

namespace ArtForge.Art;

/// <summary>The window and taskbar icon: the race's egg on a sky tile with a grass hill, inked like the rest of the art.</summary>
public static class AppIcon
{
    public const int SIZE = 128;
    private static Rgba H(string hex) => Rgba.Hex(hex);

    public static Canvas Build()
    {
        var c = new Canvas(SIZE, SIZE);
        var tile = RoundRect(4, 4, SIZE - 8, SIZE - 8, 26);
        c.Fill(tile.Grow(3), Ink.Line);
        c.Fill(tile, p => Rgba.Lerp(H("8FD8FF"), H("D8F3FF"), Math.Clamp((p.Y - 4) / (SIZE - 8), 0f, 1f)));
        c.PushClip(tile);
        c.Fill(Circle(96, 30, 13), H("FFE26A"));
        c.Fill(Ellipse(64, 142, 86, 52).Grow(3), Ink.Line);
        c.Fill(Ellipse(64, 142, 86, 52), H("6CCB5F"));
        c.Fill(Ellipse(64, 146, 80, 44), H("58B54F"));
        c.PopClip();
        c.Fill(Ellipse(64, 104, 26, 5), H("1A1024").WithAlpha(0.25f));
        Props.Egg(c, 64, 66, 1.3f, 1.3f);
        return c;
    }
}
