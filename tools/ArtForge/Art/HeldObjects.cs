/*
 * Paints one carried item together with the paw that grips it, and supplies two geometry helpers.
 * HeldObjects.Draw switches on the HeldObject value, and each case stacks its shapes from back to
 * front through Ink.Part, which adds outline and shading, or Canvas.Fill, which lays down bare
 * colour. After the switch the paw is painted on top at the grip point. Coordinates are absolute
 * canvas units with y growing downward, so an item has to be laid out around that point. No state
 * is kept between calls, and ArcPoints also serves the ghost pets.
 */
using System.Numerics;
using ArtForge.Raster;
using static ArtForge.Raster.Shapes;

namespace ArtForge.Art;

/// <summary>
/// Draw has a case for each value here and no default, so a value added without its own case still
/// compiles but shows only the paw.
/// </summary>
public enum HeldObject
{
    Flower, HeartLollipop, Corn, Chili, Fish, Yarn, Leaf, Microphone, Drumstick, Watermelon, Apple, Banana,
    Bone, TennisBall, Mustard, Popsicle, IceCream, StarWand, Briefcase, HoneyPot, CandyCane,
}

/// <summary>What each racer carries in its front paw; the paw is part of the object frame so it grips the item.</summary>
public static class HeldObjects
{
    /// <summary>
    /// Grip point: the paw is centred here, and sticks and stems such as the wand's start here so
    /// that they emerge from under it. Many other coordinates are plain numbers chosen near (40,
    /// 100), so changing these constants alone would pull the paw away from the items.
    /// </summary>
    public const float PX = 40, PY = 100;

    /// <summary>
    /// Later shapes cover earlier ones, so statement order within a case decides what hides what.
    /// Shapes joined with Union before Ink.Part share one outline, while separate calls leave a
    /// dark line between them.
    /// </summary>
    public static void Draw(Canvas c, HeldObject o, Rgba paw)
    {
        switch (o)
        {
            case HeldObject.Flower:
                Ink.Part(c, Curve(3, PX, PY, 34, 84, 24, 72), Rgba.Hex("5DBB4A"), w: 2.5f, shade: 0);
                Ink.Part(c, Ellipse(33, 86, 6, 3).Rotate(-30, 33, 86), Rgba.Hex("5DBB4A"), w: 2.5f, shade: 0);
                var petals = Circle(24, 66, 4);
                // Eight petals sit 45 degrees apart on a circle of radius 8: i = 0 lands at (32,
                // 66) and i = 2 at (24, 74). Neighbours are about 6 apart with radius 5, so they
                // overlap and the union has one scalloped outline.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    petals = petals.Union(Ellipse(24 + MathF.Cos(a) * 8, 66 + MathF.Sin(a) * 8, 5, 5));
                }
                Ink.Part(c, petals, Rgba.White, w: 3, shade: 2);
                Ink.Part(c, Circle(24, 66, 5), Rgba.Hex("FFCF3A"), w: 2, shade: 1.5f);
                break;
            case HeldObject.HeartLollipop:
                // The stick ends at (24, 74), above the heart's tip at about y = 76, so the heart
                // painted next hides its end.
                Ink.Part(c, Capsule(PX, PY, 24, 74, 2), Rgba.White, w: 2.5f, shade: 0);
                Ink.Part(c, Heart(22, 64, 13), Rgba.Hex("FF4F86"), shade: 3);
                c.Fill(Arc(18, 60, 5, 180, 260, 2.5f), Rgba.White.WithAlpha(0.8f));
                break;
            case HeldObject.Corn:
            {
                var cob = Ellipse(26, 80, 9, 19).Rotate(-35, 26, 80);
                Ink.Part(c, cob, Rgba.Hex("FFD43B"), shade: 3);
                // Seven rows of three kernels are laid out upright, then turned by the cob's own
                // angle and pivot so that the grid follows it. Corner kernels have their centres
                // almost on the cob's edge, so the Intersect trims what would spill over.
                for (int i = -3; i <= 3; i++)
                for (int j = -1; j <= 1; j++)
                    c.Fill(Circle(26 + j * 5.5f, 80 + i * 5, 1.6f).Rotate(-35, 26, 80).Intersect(cob), Rgba.Hex("E8A91E"));
                var husk = Polygon(38, 98, 26, 92, 20, 98, 30, 104).Union(Polygon(38, 98, 34, 84, 42, 88));
                Ink.Part(c, husk, Rgba.Hex("7CC24A"), w: 3, shade: 2);
                break;
            }
            case HeldObject.Chili:
                // The stroke gives the curved body an even width of 10, and the cone, narrowing
                // from radius 5 to 2, adds the pointed tip. The union keeps both under one
                // outline.
                Ink.Part(c, Stroke(10, Cubic(new(34, 92), new(22, 92), new(14, 82), new(16, 70))).Union(Cone(34, 92, 5, 16, 68, 2)), Rgba.Hex("E8382F"), shade: 3);
                Ink.Part(c, Capsule(36, 92, 42, 88, 3), Rgba.Hex("4DA63A"), w: 2.5f, shade: 0);
                break;
            case HeldObject.Fish:
            {
                var body = Ellipse(22, 98, 14, 8);
                var tail = Polygon(34, 98, 44, 90, 44, 106);
                Ink.Part(c, tail.Union(body), Rgba.Hex("5FB4F2"), shade: 3);
                c.Fill(Circle(14, 96, 2), Ink.Line);
                c.Fill(Arc(24, 98, 6, -60, 60, 2), Rgba.Hex("3C86C8"));
                break;
            }
            case HeldObject.Yarn:
            {
                // The loose thread starts at (34, 104), about 10.8 from the ball's centre and so
                // inside its radius of 12. Painting the ball afterwards hides that end.
                Ink.Part(c, Curve(2.5f, 34, 104, 40, 112, 46, 106), Rgba.Hex("B48CF2"), w: 2, shade: 0);
                var ball = Circle(24, 100, 12);
                Ink.Part(c, ball, Rgba.Hex("B48CF2"), shade: 3);
                // The four arcs have radius 12 like the ball but shifted centres, from (30, 94) to
                // (24, 103), so they need clipping to stay on it.
                for (int i = 0; i < 4; i++) c.Fill(Arc(30 - i * 2, 94 + i * 3, 12, 120, 220, 1.8f).Intersect(ball), Rgba.Hex("8257C8"));
                break;
            }
            case HeldObject.Leaf:
                Ink.Part(c, Curve(3, PX, PY, 30, 82, 22, 64), Rgba.Hex("7A5A3A"), w: 2.5f, shade: 0);
                // Each tuple is a centre and an angle. Rotating about the leaf's own centre tilts
                // it without moving it off the stem.
                foreach (var (x, y, a) in new[] { (20f, 62f, -20f), (30f, 76f, 40f), (24f, 84f, -60f) })
                    Ink.Part(c, Ellipse(x, y, 5, 10).Rotate(a, x, y), Rgba.Hex("6FBF8E"), w: 2.5f, shade: 2);
                break;
            case HeldObject.Microphone:
                Ink.Part(c, Cone(PX, PY + 2, 3.5f, 26, 78, 5), Rgba.Hex("3C3C46"), w: 2.5f, shade: 0);
                Ink.Part(c, Circle(22, 71, 9), Rgba.Hex("C8CCD6"), shade: 2.5f);
                // Grille lines at y = 67, 71 and 75 are drawn wider than needed and cut to the
                // head's circle, which must match the one painted above.
                for (int i = -1; i <= 1; i++) c.Fill(Stroke(1.2f, new Vector2(14, 71 + i * 4), new(30, 71 + i * 4)).Intersect(Circle(22, 71, 9)), Rgba.Hex("8A8E9A"));
                break;
            case HeldObject.Drumstick:
                Ink.Part(c, Capsule(PX, PY, 30, 90, 3).Union(Circle(40, 103, 4)).Union(Circle(43, 99, 4)), Rgba.White, w: 3, shade: 1);
                Ink.Part(c, Ellipse(22, 82, 14, 11).Rotate(40, 22, 82), Rgba.Hex("C66A3D"), shade: 4);
                c.Fill(Ellipse(18, 78, 4, 2.5f).Rotate(40, 18, 78), Rgba.Hex("E39A6A"));
                break;
            case HeldObject.Watermelon:
            {
                var slice = Circle(24, 82, 16).Intersect(Rect(0, 82, 60, 30)).Rotate(20, 24, 82);
                Ink.Part(c, slice, Rgba.Hex("4CAF50"), shade: 0);
                // Same centre, cut and tilt as the slice but radius 12 instead of 16, which leaves
                // a green rind 4 wide along the curve. A change to the slice's placement has to be
                // repeated here.
                var flesh = Circle(24, 82, 12).Intersect(Rect(0, 82, 60, 30)).Rotate(20, 24, 82);
                c.Fill(flesh, Rgba.Hex("FF5C6C"));
                foreach (var (x, y) in new[] { (20f, 88f), (27f, 90f), (16f, 83f) }) c.Fill(Ellipse(x, y, 1.3f, 2), Ink.Line);
                break;
            }
            case HeldObject.Apple:
                Ink.Part(c, Circle(22, 90, 11).Union(Circle(30, 90, 10)), Rgba.Hex("E8403A"), shade: 3);
                c.Fill(Capsule(26, 80, 27, 75, 1.6f), Ink.Line);
                Ink.Part(c, Ellipse(32, 76, 5, 2.5f).Rotate(-20, 32, 76), Rgba.Hex("5DBB4A"), w: 2, shade: 0);
                Ink.Shine(c, 19, 86, 2.5f);
                break;
            case HeldObject.Banana:
                Ink.Part(c, Stroke(9, Cubic(new(38, 96), new(20, 98), new(12, 86), new(14, 72))).Union(Cone(38, 96, 4.5f, 14, 72, 3)), Rgba.Hex("FFE04A"), shade: 3);
                c.Fill(Capsule(14, 72, 14, 68, 2.2f), Rgba.Hex("6A4A2A"));
                break;
            case HeldObject.Bone:
            {
                // A shaft with two knobs at each end, merged first so that no outline crosses the
                // joints.
                var bone = Capsule(16, 84, 36, 100, 4).Union(Circle(12, 84, 5)).Union(Circle(16, 79, 5)).Union(Circle(36, 105, 5)).Union(Circle(41, 100, 5));
                Ink.Part(c, bone, Rgba.Hex("FFF6E0"), shade: 2.5f);
                break;
            }
            case HeldObject.TennisBall:
                Ink.Part(c, Circle(24, 92, 11), Rgba.Hex("D4F03C"), shade: 3);
                // The two seams are half-turn images of each other about the ball's centre (24,
                // 92): centres (12, 86) and (36, 98), with angles 180 degrees apart.
                c.Fill(Arc(12, 86, 11, -30, 60, 2.2f).Intersect(Circle(24, 92, 11)), Rgba.White);
                c.Fill(Arc(36, 98, 11, 150, 240, 2.2f).Intersect(Circle(24, 92, 11)), Rgba.White);
                break;
            case HeldObject.Mustard:
                Ink.Part(c, RoundRect(16, 78, 18, 26, 6), Rgba.Hex("FFD21F"), shade: 3);
                Ink.Part(c, Polygon(20, 78, 30, 78, 26, 66, 24, 66), Rgba.Hex("E8382F"), w: 3, shade: 0);
                c.Fill(RoundRect(19, 86, 12, 8, 2), Rgba.Hex("E8382F"));
                break;
            case HeldObject.Popsicle:
                Ink.Part(c, Capsule(PX, PY, 30, 90, 2.5f), Rgba.Hex("E8C28A"), w: 2.5f, shade: 0);
                var pop = RoundRect(14, 66, 16, 26, 8).Rotate(-30, 22, 80);
                Ink.Part(c, pop, Rgba.Hex("7FD6F5"), shade: 3);
                // The coloured tip uses the same -30 degree turn and pivot as the ice, so its edge
                // stays square to the sides; the Intersect gives it the ice's rounded corners.
                c.Fill(Rect(10, 64, 30, 8).Rotate(-30, 22, 80).Intersect(pop), Rgba.Hex("FF7DB0"));
                break;
            case HeldObject.IceCream:
            {
                var cone = Polygon(22, 84, 38, 84, 34, 104);
                Ink.Part(c, cone, Rgba.Hex("E8B468"), shade: 2);
                // Clipping matters for the last line: it ends at x = 36, while the cone's right
                // edge at y = 100 is near 34.8.
                for (int i = 0; i < 3; i++) c.Fill(Stroke(1.4f, new Vector2(22 + i * 5, 84), new(32 + i * 2, 100)).Intersect(cone), Rgba.Hex("B8803A"));
                Ink.Part(c, Circle(25, 78, 8).Union(Circle(34, 78, 7)).Union(Circle(30, 71, 8)), Rgba.Hex("FFC2D8"), shade: 2);
                Ink.Part(c, Circle(30, 62, 3), Rgba.Hex("E8382F"), w: 2, shade: 0);
                break;
            }
            case HeldObject.StarWand:
                Ink.Part(c, Capsule(PX, PY, 24, 76, 2.5f), Rgba.Hex("B48CF2"), w: 2.5f, shade: 0);
                Ink.Part(c, Star(21, 70, 13, 6, 5), Rgba.Hex("FFD93B"), shade: 3);
                c.Fill(Circle(8, 60, 2), Rgba.Hex("FFF3A0"));
                c.Fill(Circle(34, 58, 1.5f), Rgba.Hex("FFF3A0"));
                break;
            case HeldObject.Briefcase:
                // Only the upper half of the ring is drawn, from 180 to 360 degrees. Its feet are
                // at y = 92, where the case painted next begins and covers them.
                Ink.Part(c, Arc(26, 92, 6, 180, 360, 3), Rgba.Hex("4A3A35"), w: 2, shade: 0);
                Ink.Part(c, RoundRect(10, 92, 32, 22, 4), Rgba.Hex("9C6A3F"), shade: 3);
                c.Fill(Rect(10, 100, 32, 3), Rgba.Hex("6E4526"));
                Ink.Part(c, Rect(23, 98, 6, 6), Rgba.Hex("FFCC3A"), w: 1.5f, shade: 0);
                break;
            case HeldObject.HoneyPot:
            {
                var pot = Ellipse(24, 98, 14, 12).Union(RoundRect(14, 84, 20, 8, 3));
                Ink.Part(c, pot, Rgba.Hex("C9864A"), shade: 3);
                Ink.Part(c, Ellipse(24, 84, 12, 4), Rgba.Hex("FFB524"), w: 2.5f, shade: 0);
                Ink.Part(c, Capsule(16, 84, 15, 92, 2.5f).Union(Circle(15, 93, 3)), Rgba.Hex("FFB524"), w: 2, shade: 0);
                c.Fill(RoundRect(15, 95, 18, 8, 2), Rgba.Hex("FFF1C8"));
                break;
            }
            case HeldObject.CandyCane:
            {
                // The path runs from the grip to the arc's first point (24, 76), then over the top
                // to about (10, 77). The negative sweep is what makes the hook bend upward, since
                // y grows downward.
                var cane = Stroke(7, new[] { new Vector2(PX - 2, PY + 2) }.Concat(ArcPoints(17, 76, 7, 0, -190)).ToArray());
                Ink.Part(c, cane, Rgba.White, shade: 2);
                // Slanted bars every 8 units reach far beyond the cane, and the Intersect leaves
                // only the stripes on it.
                for (int i = 0; i < 6; i++) c.Fill(Rect(0, 60 + i * 8, 60, 3.5f).Rotate(-35, 24, 80).Intersect(cane), Rgba.Hex("E8382F"));
                break;
            }
        }
        // Painted last, and outside the switch, so that the paw covers whatever passes through the
        // grip point.
        Ink.Part(c, Circle(PX, PY, 7), paw, shade: 2);
    }

    /// <summary>
    /// Returns a new array of 12 points along an arc, in sweep order from fromDeg to toDeg. Rising
    /// angles turn clockwise on screen, and the point count is fixed, so wide sweeps get longer
    /// segments.
    /// </summary>
    public static Vector2[] ArcPoints(float cx, float cy, float r, float fromDeg, float toDeg)
    {
        var v = new Vector2[12];
        for (int i = 0; i < v.Length; i++)
        {
            // Dividing by 11, one less than the point count, makes both ends exact: 180 to 360
            // gives 180 at i = 0, about 196.4 at i = 1 and 360 at i = 11.
            float a = (fromDeg + (toDeg - fromDeg) * i / 11f) * MathF.PI / 180f;
            v[i] = new(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return v;
    }

    /// <summary>
    /// Two overlapping circles form the lobes and a triangle the point, with a blend that scales
    /// with r to soften the joints. For r = 13 at (22, 64) the lobes are centred at x = 16.15 and
    /// 27.85, and the tip is at y = 76.35.
    /// </summary>
    public static Shape Heart(float cx, float cy, float r) =>
        Circle(cx - r * 0.45f, cy - r * 0.15f, r * 0.52f).Union(Circle(cx + r * 0.45f, cy - r * 0.15f, r * 0.52f))
            .Blend(Polygon(cx - r * 0.92f, cy + r * 0.05f, cx + r * 0.92f, cy + r * 0.05f, cx, cy + r * 0.95f), r * 0.1f);
}
