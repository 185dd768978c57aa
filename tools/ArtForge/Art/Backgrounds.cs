/*
 * Paints W-wide scenery strips with y growing downward and collects them in sheets: Build runs
 * Sky, Far and Near for each entry of Theme.All, and BuildSummit runs its own three painters on
 * the Summit theme. Layers paint back to front, so the order of the Fill calls decides what hides
 * what. Strips join at the sides because Ridge uses whole waves, peaks and mesas are repeated at
 * -W, 0 and W, and loose items are drawn inside Tiles.Wrap. Snow, cloud shadow and moon shade
 * share one trick: a shape minus its own shifted copy leaves a rim on one side.
 */
using System.Numerics;
using ArtForge.Atlas;
using ArtForge.Raster;
using static ArtForge.Raster.Shapes;

namespace ArtForge.Art;

/// <summary>Three parallax layers per theme (sky, far, near), each repeating across without seams.</summary>
public static class Backgrounds
{
    /// <summary>
    /// The position tables below are plain pixels chosen for this width, so changing W alone would
    /// leave clouds, peaks and trees bunched or cut off, although Ridge and the star positions
    /// adapt.
    /// </summary>
    public const int W = 1024;

    public static Sheet Build()
    {
        // Wide enough for one strip plus EXTRUDE pixels on both sides.
        var s = new Sheet("Backgrounds", W + 2 * Sheet.EXTRUDE);
        foreach (var th in Theme.All)
        {
            s.Add(th.Name + "_Sky", Props.Draw(W, 512, c => Sky(c, th)));
            s.Add(th.Name + "_Far", Props.Draw(W, 320, c => Far(c, th)), 0.5f, 1f);
            s.Add(th.Name + "_Near", Props.Draw(W, 224, c => Near(c, th)), 0.5f, 1f);
        }
        return s;
    }

    /// <summary>The extra map's own backdrop (dusk over snowy peaks), shipped in its downloadable bundle, not in the art sheets.</summary>
    public static readonly Theme Summit = new("Summit", Rgba.Hex("3B3A7A"), Rgba.Hex("F6A98A"), Rgba.Hex("8E86C2"), Rgba.Hex("6F67A8"),
        Rgba.Hex("4C7A8C"), Rgba.Hex("2F5566"), Rgba.White, Rgba.White, Rgba.White, Rgba.White, Rgba.White);

    public static Sheet BuildSummit()
    {
        var s = new Sheet("SummitBackdrop", W + 2 * Sheet.EXTRUDE);
        s.Add("Summit_Sky", Props.Draw(W, 512, c => SummitSky(c, Summit)));
        s.Add("Summit_Far", Props.Draw(W, 320, c => SummitFar(c, Summit)), 0.5f, 1f);
        s.Add("Summit_Near", Props.Draw(W, 224, c => SummitNear(c, Summit)), 0.5f, 1f);
        return s;
    }

    private static void SummitSky(Canvas c, Theme th)
    {
        c.Fill(Rect(0, 0, W, 512), p => Rgba.Lerp(th.SkyTop, th.SkyBottom, Math.Clamp(p.Y / 470, 0, 1)));
        Tiles.Wrap(c, W, 0, () =>
        {
            for (int i = 0; i < 56; i++)
            {
                // Multiplying by a fixed step and taking the remainder scatters the stars without
                // a random source, so each run gives the same picture: i = 1 lands on (389, 97), i
                // = 3 on (143, 291).
                float x = (i * 389) % W, y = (i * 97) % 300;
                // Opacity falls from 0.85 at the top to about 0.35 near y = 300, so stars fade
                // toward the bright horizon.
                c.Fill(Circle(x, y, 1.2f + i % 3 * 0.8f), Rgba.White.WithAlpha(0.35f + 0.5f * (1 - y / 300f)));
            }
            var moon = Circle(780, 120, 46);
            c.Fill(moon.Grow(14), Rgba.Hex("FFF1D6").WithAlpha(0.25f));
            c.Fill(moon, Rgba.Hex("FFF4DC"));
            // The subtracted copy sits 18 right and 10 up, which leaves a shaded crescent on the
            // lower left.
            c.Fill(moon.Minus(moon.Move(18, -10)), Rgba.Hex("F2DDB8").WithAlpha(0.6f));
            // The last streak is centred on 960 and 180 wide, so it runs from 870 to 1050; the 26
            // pixels past W are why this drawing needs Wrap.
            foreach (var (x, y, w) in new[] { (180f, 330f, 260f), (620f, 380f, 320f), (960f, 300f, 180f) })
                c.Fill(RoundRect(x - w / 2, y, w, 14, 7), Rgba.Hex("FFD2B8").WithAlpha(0.55f));
        });
    }

    private static void SummitFar(Canvas c, Theme th)
    {
        var back = Ridge(170, 1, [(4, 60, 1.1f), (9, 24, 0.3f)], 320);
        c.Fill(back, Rgba.Lerp(th.Far, th.SkyBottom, 0.5f));
        // Sharp peaks: a saw of triangles laid over a rolling base, repeating every W pixels.
        var peaks = Rect(-8, 240, W + 16, 90);
        // Each entry is left foot, width and height, so the first peak has its tip at (150, 50).
        // Feet lie at y = 250, 10 below the top of the base slab, to leave no gap. The last peak
        // ends at 1060, and its copy at -W supplies the missing part on the left.
        foreach (var (x, w, h) in new[] { (40f, 220f, 200f), (250f, 160f, 140f), (420f, 260f, 230f), (690f, 180f, 160f), (860f, 200f, 190f) })
            foreach (var dx in new[] { -W, 0f, W })
                peaks = peaks.Union(Polygon(dx + x, 250, dx + x + w / 2, 250 - h, dx + x + w, 250));
        // All peaks are one shape by now, so growing it outlines the whole skyline and draws no
        // lines where triangles overlap.
        c.Fill(peaks.Grow(3), th.FarEdge);
        c.Fill(peaks, p => Rgba.Lerp(th.Far, th.FarEdge, Math.Clamp((p.Y - 60) / 220, 0, 1)));
        // Snow only on the upper slopes, not along the valleys.
        c.Fill(peaks.Minus(peaks.Move(0, 46)).Minus(Rect(-8, 160, W + 16, 200)), Rgba.Hex("F4F1FF"));
    }

    private static void SummitNear(Canvas c, Theme th)
    {
        // Built first but filled last: the hill must cover the feet of the trees and bushes. Its
        // waves add up to at most 25, keeping the crest between y = 125 and 175.
        var ground = Ridge(150, 1, [(3, 18, 0.9f), (8, 7, 2.1f)], 224);
        Tiles.Wrap(c, W, 0, () =>
        {
            for (int i = 0; i < 7; i++)
            {
                // The remainder term shifts each item by 0 to 39 pixels to break the even spacing;
                // i = 1 gives 70 + 146 + 13 = 229.
                float x = 70 + i * 146 + (i * 53 % 40), y = 150;
                if (i % 2 == 0) Pine(c, th, x, y, 0.7f + (i % 3) * 0.12f);
                else Ink.Part(c, Union(Ellipse(x, y - 12, 34, 22), Ellipse(x + 26, y - 4, 22, 14)), th.NearDark.Tint(0.25f), 3.5f, 4);
            }
        });
        c.Fill(ground.Grow(3.5f), Ink.Line);
        c.Fill(ground, p => Rgba.Lerp(th.Near, th.NearDark, Math.Clamp((p.Y - 130) / 90, 0, 1)));
        c.Fill(ground.Minus(ground.Move(0, 14)), Rgba.Hex("EEF3FF"));
    }

    /// <summary>A height profile that repeats exactly every W pixels (whole numbers of waves).</summary>
    private static Shape Ridge(float baseY, float height, (int k, float amp, float phase)[] waves, int floorY)
    {
        // The outline overhangs the strip by 8 pixels at both sides and below the floor, so the
        // edge lines callers add with Grow fall outside the picture there. Each k must stay a
        // whole number, or the heights at x = 0 and x = W differ and a step shows at the join.
        var pts = new List<Vector2>();
        for (int i = 0; i <= 256; i++)
        {
            float x = -8 + (W + 16) * i / 256f, y = baseY;
            // Subtracting raises the crest, because y grows downward.
            foreach (var (k, amp, ph) in waves) y -= amp * height * MathF.Sin(x / W * MathF.PI * 2 * k + ph);
            pts.Add(new(x, y));
        }
        pts.Add(new(W + 8, floorY + 8)); pts.Add(new(-8, floorY + 8));
        return Polygon(pts.ToArray());
    }

    private static void Sky(Canvas c, Theme th)
    {
        c.Fill(Rect(0, 0, W, 512), p => Rgba.Lerp(th.SkyTop, th.SkyBottom, Math.Clamp(p.Y / 480, 0, 1)));
        var cloud = th.Name == "Desert" ? Rgba.Hex("FFF4E6") : Rgba.White;
        Tiles.Wrap(c, W, 0, () =>
        {
            if (th.Name == "Desert") c.Fill(Circle(760, 150, 70), Rgba.Hex("FFF3B0").WithAlpha(0.9f));
            if (th.Name == "Meadow") c.Fill(Circle(820, 110, 48), Rgba.Hex("FFF6B8"));
            foreach (var (x, y, s) in new[] { (140f, 120f, 1f), (520f, 80f, 0.7f), (900f, 210f, 0.85f), (360f, 260f, 0.6f) })
            {
                var puff = Union(Circle(x - 40 * s, y, 30 * s), Circle(x, y - 18 * s, 40 * s), Circle(x + 44 * s, y, 30 * s), RoundRect(x - 70 * s, y, 140 * s, 26 * s, 13 * s));
                c.Fill(puff, cloud.WithAlpha(0.85f));
                // Moving the copy up by 8 * s leaves only the underside, tinted with the horizon
                // colour as shadow.
                c.Fill(puff.Minus(puff.Move(0, -8 * s)), th.SkyBottom.WithAlpha(0.5f));
            }
            if (th.Name == "Snow")
                for (int i = 0; i < 40; i++)
                {
                    float x = (i * 263) % W, y = (i * 151) % 500;
                    c.Fill(Circle(x, y, 2 + i % 3), Rgba.White.WithAlpha(0.7f));
                }
        });
    }

    private static void Far(Canvas c, Theme th)
    {
        // Theme names select the scenery here and in Sky and Near; a name that is neither Desert
        // nor Snow gets these rolling hills.
        Shape ridge = th.Name switch
        {
            "Desert" => Mesas(),
            "Snow" => Ridge(200, 1, [(3, 70, 0.3f), (7, 30, 1.2f), (13, 10, 0.2f)], 320),
            _ => Ridge(190, 1, [(2, 40, 0.5f), (5, 24, 2f), (9, 8, 0.7f)], 320),
        };
        // A second ridge, mixed 45 percent toward the horizon colour and painted first, reads as
        // more distant.
        var back = Ridge(150, 1, [(3, 30, 2.2f), (6, 18, 0.1f)], 320);
        c.Fill(back, Rgba.Lerp(th.Far, th.SkyBottom, 0.45f));
        c.Fill(ridge.Grow(3), th.FarEdge);
        c.Fill(ridge, p => Rgba.Lerp(th.Far, th.FarEdge, Math.Clamp((p.Y - 140) / 180, 0, 1)));
        if (th.Name == "Snow")
        {
            // Snow caps: the top band of the ridge.
            var cap = ridge.Minus(ridge.Move(0, 34));
            c.Fill(cap, Rgba.White);
        }
        if (th.Name == "Meadow")
            Tiles.Wrap(c, W, 0, () =>
            {
                foreach (var x in new[] { 120f, 410f, 700f, 930f })
                {
                    float y = 250;
                    c.Fill(Circle(x, y - 26, 22).Union(Rect(x - 3, y - 10, 6, 24)), th.FarEdge.Shade(0.1f));
                }
            });
    }

    private static Shape Mesas()
    {
        var s = Rect(-8, 250, W + 16, 80);
        // Left edge, width and height of each flat top; the feet spread 20 pixels further on both
        // sides and sink 10 into the base slab.
        foreach (var (x, w, h) in new[] { (60f, 180f, 120f), (330f, 120f, 170f), (560f, 240f, 90f), (850f, 150f, 140f) })
            foreach (var dx in new[] { -W, 0f, W })
                s = s.Union(Polygon(dx + x - 20, 260, dx + x, 260 - h, dx + x + w, 260 - h, dx + x + w + 20, 260));
        return s;
    }

    private static void Near(Canvas c, Theme th)
    {
        var ground = Ridge(150, 1, [(4, 14, 0.4f), (9, 6, 1.7f)], 224);
        Tiles.Wrap(c, W, 0, () =>
        {
            for (int i = 0; i < 9; i++)
            {
                // The last item stands at 40 + 928 + 26 = 994. As a desert cactus at scale 1.1 its
                // stone reaches 1071, so Wrap has to carry the overhang across.
                float x = 40 + i * 116 + (i * 37 % 30), y = 150;
                switch (th.Name)
                {
                    case "Desert": Cactus(c, th, x, y, 0.8f + (i % 3) * 0.15f); break;
                    case "Snow": Pine(c, th, x, y, 0.68f + (i % 3) * 0.14f); break;
                    default: Bush(c, th, x, y, 0.8f + (i % 3) * 0.2f); break;
                }
            }
        });
        c.Fill(ground.Grow(3.5f), Ink.Line);
        c.Fill(ground, p => Rgba.Lerp(th.Near, th.NearDark, Math.Clamp((p.Y - 130) / 90, 0, 1)));
        if (th.Name == "Snow") c.Fill(ground.Minus(ground.Move(0, 16)), Rgba.White);
    }

    private static void Bush(Canvas c, Theme th, float x, float y, float s)
    {
        // Joined before inking, so the bush gets one outline instead of three circles.
        var b = Union(Circle(x - 26 * s, y, 24 * s), Circle(x, y - 16 * s, 30 * s), Circle(x + 28 * s, y, 22 * s));
        Ink.Part(c, b, th.Near.Tint(0.1f), 3.5f, 6);
        foreach (var (dx, dy) in new[] { (-14f, -14f), (12f, -26f), (26f, -6f) }) Ink.Part(c, Circle(x + dx * s, y + dy * s, 4), Rgba.Hex("FFFFFF"), 2, 0);
    }

    private static void Pine(Canvas c, Theme th, float x, float y, float s)
    {
        Ink.Part(c, Rect(x - 6 * s, y - 20 * s, 12 * s, 24 * s), Rgba.Hex("8A5A3A"), 3, 0);
        for (int k = 0; k < 3; k++)
        {
            // Tiers start 30 * s apart but are 56 * s tall, so each lower one, drawn later and 12
            // * s wider per side, covers the bottom of the tier above.
            float top = y - 130 * s + k * 30 * s, half = (34 + k * 12) * s;
            var tier = Polygon(x, top, x + half, top + 56 * s, x - half, top + 56 * s);
            Ink.Part(c, tier, th.Near, 3.5f, 4);
            c.Fill(tier.Minus(tier.Move(0, 10 * s)), Rgba.White);
        }
    }

    private static void Cactus(Canvas c, Theme th, float x, float y, float s)
    {
        var col = Rgba.Hex("6DBB5A");
        // Each arm is two capsules that share an elbow point. With the flower, the plant is 108 *
        // s tall, about 119 at the largest scale Near uses, which fits above y = 150.
        var cactus = Capsule(x, y, x, y - 90 * s, 14 * s)
            .Union(Capsule(x - 14 * s, y - 40 * s, x - 30 * s, y - 44 * s, 8 * s)).Union(Capsule(x - 30 * s, y - 44 * s, x - 30 * s, y - 70 * s, 8 * s))
            .Union(Capsule(x + 14 * s, y - 56 * s, x + 28 * s, y - 58 * s, 7 * s)).Union(Capsule(x + 28 * s, y - 58 * s, x + 28 * s, y - 80 * s, 7 * s));
        Ink.Part(c, cactus, col, 3.5f, 5);
        c.Fill(Capsule(x - 4 * s, y - 10 * s, x - 4 * s, y - 84 * s, 1.5f), col.Shade(0.3f));
        Ink.Part(c, Circle(x, y - 102 * s, 6 * s), Rgba.Hex("FF6F9A"), 2.5f, 0);
        Ink.Part(c, Ellipse(x + 50 * s, y - 6 * s, 20 * s, 12 * s), th.NearDark.Tint(0.2f), 3, 3);
    }
}
