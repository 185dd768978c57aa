/*
 * Paints a map into a pixel buffer and saves it as PNG. The local function P turns world
 * positions, with y up, into pixels, with y down, and Poly applies it to a whole outline. Drawing
 * runs from back to front: grid, bot path, ground, one-way platforms, gimmicks, goal, ending
 * stage, spawns and caption, so moving a block changes what covers what. Sizes multiplied by the
 * scale follow the zoom, while label offsets and marker radii are plain pixels.
 */
using System.Numerics;

namespace SoundForge;

/// <summary>Draws a map document as an overview picture: colliders, gimmicks, the bot path and markers.</summary>
internal static class MapOverview
{
    /// <summary>Draws <paramref name="view"/> (world units; the whole map when null) at <paramref name="ppu"/> pixels per unit.</summary>
    public static void Render(MapDocument map, string path, int ppu = 8, MapRect? view = null)
    {
        var PIXELS_PER_UNIT = ppu;
        var window = view ?? map.Bounds;
        var background = map.Theme switch
        {
            MapTheme.Canyon => 0xF2C58Au,
            MapTheme.Snow => 0xDDEBF7u,
            _ => 0xBFE6F5u,
        };
        var ground = map.Theme switch
        {
            MapTheme.Canyon => 0x8A4B24u,
            MapTheme.Snow => 0x56708Au,
            _ => 0x4E7A2Eu,
        };
        // The fraction is cut off, so a window 10.3 units wide at 8 pixels per unit gives 82
        // pixels, not 82.4.
        var width = (int)(window.Width * PIXELS_PER_UNIT);
        var height = (int)(window.Height * PIXELS_PER_UNIT);
        var r = new Raster(width, height, background);

        // one-unit grid, every tenth line darker, so distances and jump heights can be read off
        Vector2 P(Vector2 w) => new((w.X - window.MinX) * PIXELS_PER_UNIT, height - (w.Y - window.MinY) * PIXELS_PER_UNIT);
        // Ceiling starts on the first whole unit inside the window, which keeps the lines on world
        // coordinates even when the view begins at a fraction.
        for (var gx = MathF.Ceiling(window.MinX); gx <= window.MaxX; gx++)
            r.Line(P(new(gx, window.MinY)), P(new(gx, window.MaxY)), 0x000000, gx % 10 == 0 ? 40 : 12);
        for (var gy = MathF.Ceiling(window.MinY); gy <= window.MaxY; gy++)
            r.Line(P(new(window.MinX, gy)), P(new(window.MaxX, gy)), 0x000000, gy % 10 == 0 ? 40 : 12);

        List<Vector2> Poly(MapShape s) => s.Points.Select(P).ToList();

        var pathColours = new[] { 0x2060FFu, 0xFF3030u };
        foreach (var region in map.BotPath)
        {
            // Alternating by index sets neighbouring regions apart; the index must not be
            // negative, or the remainder could fall outside the array.
            var colour = pathColours[region.Index % 2];
            r.FillPolygon(Poly(region.Region), colour, 28);
            r.StrokePolygon(Poly(region.Region), colour, 120);
            // Region 3 going up and to the right is labelled "3UR", and one going left without
            // climbing "3L".
            var label = $"{region.Index}{(region.IsGoingUp ? "U" : "")}{(region.IsGoingRight ? "R" : "L")}";
            // MaxY is the top edge in world space, so this is the upper left corner on the
            // picture.
            var corner = P(new Vector2(region.Region.Bounds.MinX, region.Region.Bounds.MaxY));
            r.Text((int)corner.X + 4, (int)corner.Y + 4, label, colour, 2);
        }
        foreach (var s in map.Ground)
        {
            r.FillPolygon(Poly(s), ground, 255);
            r.StrokePolygon(Poly(s), 0x000000, 90);
        }
        foreach (var s in map.OneWay)
        {
            r.FillPolygon(Poly(s), 0xE08A1Eu, 255);
            var b = s.Bounds;
            // The white line marks the top edge of the platform's bounds.
            r.Line(P(new(b.MinX, b.MaxY)), P(new(b.MaxX, b.MaxY)), 0xFFFFFF, 200);
        }
        foreach (var g in map.Gimmicks)
        {
            switch (g.Type)
            {
                case MapGimmickType.BouncePad:
                    r.FillPolygon(Poly(g.Shape), 0xE020C0u, 255);
                    // Zero degrees points straight up and positive angles turn anticlockwise: 90
                    // gives the direction (-1, 0), to the left.
                    var angle = (g.Rotation + g.AngleOffset) * MathF.PI / 180f;
                    var dir = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
                    var from = P(g.Position);
                    // y is negated because from is already in pixels. The length is 30 pixels
                    // times the force modifier, whatever the scale, so arrows compare forces and
                    // not distances.
                    r.Line(from, from + new Vector2(dir.X, -dir.Y) * 30f * g.ForceModifier, 0xE020C0u, 255);
                    break;
                case MapGimmickType.Oil:
                    r.FillPolygon(Poly(g.Shape), 0x102040u, 150);
                    break;
                case MapGimmickType.SlowGrass:
                    r.FillPolygon(Poly(g.Shape), 0x20C020u, 170);
                    break;
                case MapGimmickType.Rotator:
                    // The circle shows the reach of the turning shape, taken as half the width of
                    // its bounds.
                    var radius = g.Shape.Bounds.Width * 0.5f * PIXELS_PER_UNIT;
                    var centre = P(g.Position);
                    // Plots 180 single pixels, one every 2 degrees, so a large circle looks
                    // dotted.
                    for (var a = 0; a < 360; a += 2)
                        r.Blend((int)(centre.X + radius * MathF.Cos(a * MathF.PI / 180f)), (int)(centre.Y + radius * MathF.Sin(a * MathF.PI / 180f)), 0xD02020, 200);
                    r.FillPolygon(Poly(g.Shape), 0xD02020u, 255);
                    break;
                case MapGimmickType.Tree:
                    // The tree is a symbol of fixed world size, with the position as its foot: a
                    // trunk 1.5 units high and a crown centred at 2.5.
                    r.FillCircle(P(g.Position + new Vector2(0f, 2.5f)), 1.6f * PIXELS_PER_UNIT, 0x2E8B3Au, 200);
                    r.Line(P(g.Position), P(g.Position + new Vector2(0f, 1.5f)), 0x5A3A1A, 255);
                    break;
                case MapGimmickType.SignBoard:
                    r.FillPolygon(Poly(g.Shape), 0xF0D000u, 120);
                    r.StrokePolygon(Poly(g.Shape), 0x806000u, 255);
                    var c = P(new Vector2(g.Shape.Bounds.MinX, g.Shape.Bounds.MaxY));
                    r.Text((int)c.X + 2, (int)c.Y - 14, g.Progress.ToString().Replace("Board", ""), 0x000000, 2);
                    break;
            }
        }
        r.FillPolygon(Poly(map.Goal), 0x00FF60u, 110);
        r.StrokePolygon(Poly(map.Goal), 0x008030u, 255);
        var goalCorner = P(new Vector2(map.Goal.Bounds.MinX, map.Goal.Bounds.MaxY));
        r.Text((int)goalCorner.X + 2, (int)goalCorner.Y - 14, "GOAL", 0x005020, 2);
        var stage = map.EndingStage.Area;
        // The area is used through its limits rather than a list of points, so its corners are
        // spelled out in order round the rectangle.
        r.StrokePolygon([P(new(stage.MinX, stage.MinY)), P(new(stage.MaxX, stage.MinY)), P(new(stage.MaxX, stage.MaxY)), P(new(stage.MinX, stage.MaxY))], 0x8020C0u, 255);
        r.Text((int)P(new(stage.MinX, stage.MaxY)).X + 4, (int)P(new(stage.MinX, stage.MaxY)).Y + 4, "ENDING", 0x8020C0u, 2);
        foreach (var spawn in map.SpawnPoints)
        {
            var p = P(spawn.Position);
            r.FillCircle(p, 4, 0xFFFFFF, 255);
            // The short line points the way the spawn faces, 9 pixels to either side.
            r.Line(p, p + new Vector2(spawn.IsFacingRight ? 9 : -9, 0), 0x000000, 255);
        }
        // The larger pale disc goes first, so that the smaller one leaves it visible as a rim.
        r.FillCircle(P(map.EggSpawn), 5, 0xFFF4C0, 255);
        r.FillCircle(P(map.EggSpawn), 3, 0xF0B000, 255);
        // Drawn last at a fixed place so nothing covers it; the lengths are rounded to whole
        // numbers.
        r.Text(8, 8, $"{map.Name} {map.Theme} - RUN {map.CourseLength:0} CLIMB {map.ClimbHeight:0}", 0x000000, 3);
        PngWriter.Write(path, width, height, r.Pixels);
    }
}
