/*
 * Draws the pets as small square pictures and gathers them into one sheet. Build walks the All
 * table in order, Render runs each entry's draw action on a fresh canvas, and the result is added
 * under the entry's name. The drawing methods stack shapes from back to front, using P for
 * outlined parts, Canvas.Fill for details without an outline, and Face for the shared eyes, cheeks
 * and mouth. Several entries share one method and differ only by an argument, while MiniHead
 * borrows its heads from Characters. Pets share no drawing state, so one can be changed without
 * touching the others.
 */
using System.Numerics;
using ArtForge.Atlas;
using ArtForge.Raster;
using static ArtForge.Raster.Shapes;

namespace ArtForge.Art;

/// <summary>The pets that trail a racer, named exactly as the game's pet types (None has no picture).</summary>
public static class Pets
{
    /// <summary>
    /// Side of the square canvas. The drawing methods use plain coordinates meant for 64 units, so
    /// a different value would not scale the pictures.
    /// </summary>
    public const int SIZE = 64;
    /// <summary>
    /// Outline width that P passes on in place of the heavier Ink.W of 3.5.
    /// </summary>
    private const float W = 2.6f;

    private static Rgba H(string hex) => Rgba.Hex(hex);

    /// <summary>
    /// The name is the key under which the picture enters the sheet, and table order is the order
    /// of adding. Lambdas fix the variant of a shared method, for instance Ghost with 0, 1 or 2.
    /// Nothing is drawn until Build or Render invokes an action.
    /// </summary>
    public static readonly (string name, Action<Canvas> draw)[] All =
    [
        ("Airplane", Airplane), ("Alien", Alien), ("Astronaut", Astronaut), ("Cloud", c => Cloud(c, H("FFFFFF"), false)),
        ("Duck", Duck), ("Ghost", c => Ghost(c, 0)), ("GhostCat", c => Ghost(c, 1)), ("GhostChicken", c => Ghost(c, 2)),
        ("LightBulb", LightBulb), ("Octopus", Octopus), ("Rocket", Rocket), ("Squid", Squid),
        ("ThunderCloud", c => Cloud(c, H("8A90A8"), true)), ("UFO", Ufo), ("WaterDroplets", Droplets),
        ("First", c => Medal(c, 1)), ("Second", c => Medal(c, 2)), ("Third", c => Medal(c, 3)),
        ("Planet", Planet), ("Poo", c => Poo(c, false)), ("Star", StarPet), ("Eye", EyePet),
        ("Alpace", c => MiniHead(c, "Alpace")), ("Cat", c => MiniHead(c, "Cat")), ("Chicken", c => MiniHead(c, "Chicken")),
        ("Cola", Cola), ("Fries", Fries), ("Hamburger", Hamburger), ("Cucumber", Cucumber),
        ("FriedChicken_01", FriedDrumstick), ("FriedChicken_02", FriedPiece), ("Frog", Frog), ("Moai", Moai),
        ("Monster_01", c => Monster(c, 1)), ("Monster_02", c => Monster(c, 2)), ("Monster_03", c => Monster(c, 3)),
        ("Skull", Skull), ("SunnyDoll", SunnyDoll), ("GoldPoo", c => Poo(c, true)),
    ];

    /// <summary>
    /// Each call creates its own canvas, so a draw action can assume that nothing from another pet
    /// is on it.
    /// </summary>
    public static Canvas Render(Action<Canvas> draw) { var c = new Canvas(SIZE, SIZE); draw(c); return c; }

    /// <summary>
    /// Renders the whole table on each call and keeps no copy. An exception from any draw action
    /// ends the build, as nothing here catches it.
    /// </summary>
    public static Sheet Build()
    {
        var sheet = new Sheet("Pets", 1024);
        foreach (var (name, draw) in All) sheet.Add(name, Render(draw));
        return sheet;
    }

    /// <summary>
    /// Ink.Part with this class's outline width. A shade of 0 leaves just outline and flat fill,
    /// because Ink.Part skips both the shade and the highlight.
    /// </summary>
    private static void P(Canvas c, Shape s, Rgba fill, float shade = 3f) => Ink.Part(c, s, fill, W, shade);

    /// <summary>Two shiny dot eyes and a little smile, looking left.</summary>
    private static void Face(Canvas c, float x, float y, float gap = 10, float size = 1, bool smile = true)
    {
        // The eyes sit half a gap to either side of x: x = 18 with a gap of 9 puts them at 13.5
        // and 22.5.
        foreach (var ex in new[] { x - gap / 2, x + gap / 2 })
        {
            c.Fill(Ellipse(ex, y, 2.6f * size, 3.4f * size), Ink.Line);
            // The glint is shifted up and to the left, and its offset scales with the eye so that
            // it stays inside the dark ellipse.
            c.Fill(Circle(ex - 0.8f * size, y - 1.3f * size, 1.1f * size), Rgba.White);
        }
        // Cheeks lie 3 units outside the eyes and 5 below. Like the mouth they ignore size, so a
        // smaller face shrinks only its eyes.
        c.Fill(Ellipse(x - gap / 2 - 3, y + 5, 2.8f, 1.8f), H("FF7A9A").WithAlpha(0.55f));
        c.Fill(Ellipse(x + gap / 2 + 3, y + 5, 2.8f, 1.8f), H("FF7A9A").WithAlpha(0.55f));
        // With y growing downward, 30 to 150 degrees is the lower part of the circle, hence a
        // smile. Callers that draw their own mouth pass smile as false to avoid two.
        if (smile) c.Fill(Arc(x, y + 2.5f, 3, 30, 150, 1.8f), Ink.Line);
    }

    private static void Airplane(Canvas c)
    {
        // A chubby little plane flying left, with a face on its nose.
        P(c, Polygon(44, 30, 58, 12, 62, 16, 56, 34), H("E8443A"), 1);
        // The far wing is darkened and painted before the fuselage, which hides its root; the near
        // wing follows the fuselage and lies over it.
        P(c, Polygon(28, 38, 46, 38, 40, 56, 30, 56), H("E8443A").Shade(0.15f), 1);
        P(c, Ellipse(30, 34, 22, 14).Blend(Capsule(30, 34, 56, 32, 7), 6), H("FFFDF7"), 4);
        P(c, Polygon(22, 32, 40, 32, 34, 50, 26, 50), H("E8443A"), 1);
        c.Fill(Ellipse(34, 24, 8, 4), H("7FD6F5"));
        Face(c, 18, 32, 9, 0.85f);
        // The propeller and its hub come last because they stand in front of the nose, whose left
        // edge is at x = 8.
        P(c, Ellipse(5, 34, 3, 14), H("C8CCD6"), 0);
        P(c, Circle(7, 34, 3.5f), H("FFC933"), 0);
    }

    private static void Alien(Canvas c)
    {
        // The antennae start at y = 16, inside the head, whose top is at y = 12, so they must be
        // painted before it.
        P(c, Curve(2.5f, 24, 16, 20, 8, 14, 6), H("7ED957"), 0);
        P(c, Curve(2.5f, 40, 16, 44, 8, 50, 6), H("7ED957"), 0);
        P(c, Circle(14, 6, 3.5f), H("FFE34D"), 0); P(c, Circle(50, 6, 3.5f), H("FFE34D"), 0);
        var head = Ellipse(32, 34, 20, 22).Blend(Ellipse(32, 48, 10, 8), 6);
        P(c, head, H("7ED957"));
        // The eyes mirror each other about x = 32, with opposite tilts around their own centres.
        // The glints both shift left, so they are not mirrored.
        foreach (var (x, a) in new[] { (23f, 25f), (41f, -25f) })
        {
            c.Fill(Ellipse(x, 34, 6, 9).Rotate(a, x, 34), Ink.Line);
            c.Fill(Circle(x - 1.5f, 31, 2), Rgba.White);
        }
        c.Fill(Arc(32, 44, 3, 30, 150, 1.8f), Ink.Line);
    }

    private static void Astronaut(Canvas c)
    {
        P(c, RoundRect(18, 38, 28, 22, 9), H("F2F4F8"));
        P(c, Rect(36, 44, 8, 8), H("E8443A"), 0);
        P(c, Circle(32, 26, 19), H("F2F4F8"));
        // The visor is centred 4 units left of the helmet, which turns the figure's gaze to the
        // left.
        var visor = Ellipse(28, 27, 13, 10);
        P(c, visor, H("3A6FD8"), 0);
        c.Fill(Ellipse(24, 23, 5, 3).Rotate(-20, 24, 23), Rgba.White.WithAlpha(0.8f));
        c.Fill(Circle(31, 30, 1.5f), Rgba.White.WithAlpha(0.8f));
    }

    private static void Cloud(Canvas c, Rgba col, bool thunder)
    {
        // The bolt begins at y = 40 and the cloud reaches down to y = 44, so painting the bolt
        // first makes it come out from underneath.
        if (thunder) P(c, Polygon(30, 40, 40, 40, 34, 50, 42, 50, 26, 64, 30, 52, 22, 52), H("FFE34D"), 0);
        // Three circles make the puffs and the rounded bar levels the underside. They are merged
        // so that the outline follows only the outer edge.
        var cloud = Union(Circle(20, 32, 12), Circle(32, 24, 14), Circle(46, 30, 12), RoundRect(10, 30, 46, 14, 7));
        P(c, cloud, col, 4);
        if (thunder)
        {
            c.Fill(Capsule(18, 26, 26, 29, 1.8f), Ink.Line); c.Fill(Capsule(38, 29, 46, 26, 1.8f), Ink.Line);
            Face(c, 32, 32, 14, 1, false);
            // Angles 200 to 340 cover the upper part of the circle, which turns the mouth into a
            // frown; Face was told to leave out its smile.
            c.Fill(Arc(32, 40, 3.5f, 200, 340, 1.8f), Ink.Line);
        }
        else Face(c, 30, 32, 14);
    }

    private static void Duck(Canvas c)
    {
        var body = Ellipse(36, 44, 22, 14).Union(Polygon(52, 40, 62, 30, 58, 46));
        P(c, body, H("FFD93B"));
        P(c, Circle(24, 26, 13), H("FFD93B"));
        P(c, Ellipse(10, 30, 7, 4), H("FF9F2E"), 0);
        P(c, Ellipse(40, 44, 10, 6).Rotate(-15, 40, 44), H("FFC61E"), 1);
        // The duck is seen from the side and Face draws a pair of eyes, so this single eye repeats
        // Face's proportions at size 1: the glint is at 22 - 0.8 and 24 - 1.3.
        c.Fill(Ellipse(22, 24, 2.6f, 3.4f), Ink.Line);
        c.Fill(Circle(21.2f, 22.7f, 1.1f), Rgba.White);
        c.Fill(Ellipse(27, 31, 3, 2), H("FF7A9A").WithAlpha(0.55f));
    }

    /// <summary>
    /// Kind 1 adds ears and whiskers in a tinted colour, kind 2 adds a comb and beak, and other
    /// values give the plain ghost. Ears and comb precede the body, which hides their lower edges.
    /// </summary>
    private static void Ghost(Canvas c, int kind)
    {
        var col = kind == 1 ? H("E6DEFF") : H("FFFFFF");
        if (kind == 1)
        {
            P(c, Polygon(14, 20, 16, 4, 28, 14), col, 0);
            P(c, Polygon(36, 14, 48, 4, 50, 20), col, 0);
        }
        if (kind == 2) P(c, Union(Circle(26, 10, 5), Circle(33, 7, 5.5f), Circle(39, 10, 4.5f)), H("F2433A"), 1);
        var pts = new List<Vector2>();
        // The dome runs from (14, 28) over the top to (50, 28). The hem must then go from right to
        // left, or the polygon would cross itself.
        pts.AddRange(HeldObjects.ArcPoints(32, 28, 18, 180, 360));
        // Seventeen points trace two cosine waves while the hem sinks by 4 toward the left. The
        // low points are y = 54 at x = 50, 56 at x = 32 and 58 at x = 14; t = 0.25 gives a high
        // point at (41, 47).
        for (int i = 0; i <= 16; i++) { float t = i / 16f; pts.Add(new(50 - 36 * t, 50 + MathF.Cos(t * MathF.PI * 4) * 4 + t * 4)); }
        // The dome's 12 points form straight segments, and the full circle of the same radius
        // rounds them off.
        var ghost = Polygon(pts.ToArray()).Union(Circle(32, 28, 18));
        P(c, ghost.Minus(Circle(32, 60, 0.1f)), col, 4);
        P(c, Ellipse(56, 38, 6, 3).Rotate(-30, 56, 38), col, 0);
        Face(c, 28, 28, 12);
        // The beak covers the left cheek that Face puts at (19, 33), so it has to come after Face.
        if (kind == 2) P(c, Polygon(14, 32, 24, 29, 24, 35), H("FFB92E"), 0);
        if (kind == 1) { c.Fill(Stroke(1.2f, new Vector2(14, 32), new(6, 30)), Ink.Line); c.Fill(Stroke(1.2f, new Vector2(14, 35), new(6, 37)), Ink.Line); }
    }

    private static void LightBulb(Canvas c)
    {
        // The translucent glow goes down first and without an outline, so that it shows only
        // around the bulb.
        c.Fill(Circle(32, 24, 24), H("FFF27A").WithAlpha(0.3f));
        P(c, RoundRect(24, 42, 16, 14, 4), H("B8BCC8"), 2);
        for (int i = 0; i < 2; i++) c.Fill(Rect(24, 46 + i * 4, 16, 1.6f), H("7A7E8A"));
        // The blend merges glass and neck into one smooth outline. The neck reaches y = 44, over
        // the top of the socket that starts at y = 42.
        P(c, Circle(32, 24, 16).Blend(RoundRect(25, 34, 14, 10, 3), 5), H("FFE34D"), 4);
        c.Fill(Curve(1.8f, 27, 38, 32, 30, 37, 38), H("E8A91E"));
        Face(c, 32, 22, 11);
    }

    private static void Octopus(Canvas c)
    {
        var col = H("FF7FA6");
        // Roots are spaced 9 apart from x = 14 to 50. Even tentacles curl their tips 4 to the left
        // and odd ones 4 to the right, and odd ones are slightly darker so that neighbours stay
        // distinct. The body painted afterwards covers the roots.
        for (int i = 0; i < 5; i++)
        {
            float x = 14 + i * 9;
            P(c, Stroke(6, Quad(new(x, 38), new(x - 6, 50), new(x + (i % 2 == 0 ? -4 : 4), 58))), col.Shade(0.08f * (i % 2)), 1);
        }
        P(c, Ellipse(32, 28, 20, 18).Union(Ellipse(32, 38, 18, 7)), col, 4);
        foreach (var (x, y) in new[] { (42f, 18f), (47f, 26f) }) c.Fill(Circle(x, y, 2.2f), col.Tint(0.4f));
        Face(c, 27, 30, 12);
    }

    private static void Rocket(Canvas c)
    {
        // Nose to the upper left, flame trailing to the lower right.
        P(c, Cone(50, 50, 7, 62, 62, 2), H("FFA22B"), 0);
        c.Fill(Cone(50, 50, 4, 58, 58, 1), H("FFE34D"));
        // The two fins are mirror images across the rocket's diagonal: swapping x and y turns (30,
        // 58) into (58, 30). Change both together.
        var fins = Polygon(36, 44, 30, 58, 46, 52).Union(Polygon(44, 36, 58, 30, 52, 46));
        P(c, fins, H("E8443A"), 1);
        var body = Ellipse(32, 32, 24, 11).Rotate(45, 32, 32);
        P(c, body, H("F2F4F8"), 3);
        // The red nose is a circle cut to the body's shape, and a plain Fill keeps an extra
        // outline from crossing the hull.
        c.Fill(Circle(14, 14, 12).Intersect(body), H("E8443A"));
        P(c, Circle(29, 29, 5.5f), H("7FD6F5"), 0);
        c.Fill(Circle(27.5f, 27.5f, 1.8f), Rgba.White);
    }

    private static void Squid(Canvas c)
    {
        var col = H("9FD8F5");
        // Four arms start at x = 20, 28, 36 and 44 with alternating tones. They go first so that
        // the body hides their upper ends.
        for (int i = 0; i < 4; i++)
        {
            float x = 20 + i * 8;
            P(c, Stroke(5, Quad(new(x, 40), new(x + 3, 50), new(x - 1, 60))), col.Shade(0.1f * (i % 2)), 0);
        }
        var body = Polygon(32, 2, 50, 22, 46, 44, 18, 44, 14, 22).Blend(Ellipse(32, 34, 16, 12), 6);
        P(c, body, col, 4);
        // This fin and the next mirror each other about x = 32, so each x on one side is 64 minus
        // its partner.
        P(c, Polygon(14, 22, 6, 14, 20, 12), col, 0);
        P(c, Polygon(50, 22, 58, 14, 44, 12), col, 0);
        Face(c, 30, 32, 12);
    }

    private static void Ufo(Canvas c)
    {
        c.Fill(Polygon(20, 40, 44, 40, 54, 62, 10, 62), H("FFF27A").WithAlpha(0.35f));
        // The dome is cut flat at y = 30. The saucer painted later is wider at that height and
        // hides the cut.
        P(c, Ellipse(32, 24, 13, 12).Intersect(Rect(0, 0, 64, 30)), H("A8E8FF"), 2);
        Face(c, 30, 22, 9, 0.8f);
        P(c, Ellipse(32, 34, 26, 8), H("B8BCC8"), 2);
        // Five lamps stand 9 apart from x = 14 to 50, yellow for even i and pink for odd.
        for (int i = 0; i < 5; i++) P(c, Circle(14 + i * 9, 35, 2.2f), i % 2 == 0 ? H("FFE34D") : H("FF6F9A"), 0);
    }

    private static void Droplets(Canvas c)
    {
        // A drop is a circle blended with a triangle whose point is at the top; the blend removes
        // the corners where they meet.
        var drop = Circle(30, 38, 16).Blend(Polygon(30, 6, 40, 28, 20, 28), 4);
        P(c, drop, H("5FB4F2"), 4);
        c.Fill(Ellipse(23, 30, 3, 5).Rotate(20, 23, 30), Rgba.White.WithAlpha(0.7f));
        Face(c, 31, 40, 12);
        P(c, Circle(52, 20, 5).Blend(Polygon(52, 8, 56, 18, 48, 18), 2), H("5FB4F2"), 1);
        P(c, Circle(50, 48, 3.5f), H("5FB4F2"), 0);
    }

    /// <summary>
    /// Values other than 1 and 2 get the third-place colours, which agrees with Glyphs.DigitShape,
    /// where they come out as a 3.
    /// </summary>
    private static void Medal(Canvas c, int place)
    {
        var (metal, ribbon) = place switch { 1 => (H("FFCC33"), H("E8443A")), 2 => (H("D5DAE4"), H("3A6FD8")), _ => (H("E09A5A"), H("3EAE5A")) };
        // The two ribbon strips cross, with the darker one on top. Both end at y = 30, inside the
        // disc that starts at y = 22, so the disc must follow them.
        P(c, Polygon(18, 2, 30, 2, 36, 30, 26, 30), ribbon, 1);
        P(c, Polygon(46, 2, 34, 2, 28, 30, 38, 30), ribbon.Shade(0.2f), 1);
        var disc = Circle(32, 40, 18);
        P(c, disc, metal, 4);
        c.Fill(Circle(32, 40, 13).Edge(2), metal.Shade(0.3f));
        Glyphs.Digit(c, place, 32, 40, 14, Rgba.White, 3.5f);
    }

    private static void Planet(Canvas c)
    {
        // The ring is split so that the planet can pass through it: the upper part is painted
        // before the sphere and the rest after. Ring and cutting rectangle share one tilt and
        // pivot here and in ringFront; if they differed, the halves would no longer meet.
        var ringBack = Ellipse(32, 34, 29, 8).Edge(4).Rotate(-15, 32, 34).Intersect(Rect(0, 0, 64, 32).Rotate(-15, 32, 34));
        P(c, ringBack, H("FFD98A"), 0);
        P(c, Circle(32, 32, 17), H("FF9F6A"), 4);
        // The band crosses the full canvas width and is clipped to the sphere, so this circle must
        // match the one painted above.
        c.Fill(Rect(0, 26, 64, 4).Rotate(-15, 32, 32).Intersect(Circle(32, 32, 17)), H("F27A4A"));
        var ringFront = Ellipse(32, 34, 29, 8).Edge(4).Rotate(-15, 32, 34).Minus(Rect(0, 0, 64, 32).Rotate(-15, 32, 34));
        P(c, ringFront, H("FFD98A"), 0);
        Face(c, 30, 34, 11, 0.9f);
    }

    private static void Poo(Canvas c, bool gold)
    {
        var col = gold ? H("FFCC33") : H("A0663A");
        if (gold) c.Fill(Circle(32, 34, 28), H("FFF27A").WithAlpha(0.3f));
        // Tiers go from bottom to top, so each one overlaps the tier below and its outline marks
        // the fold.
        P(c, Ellipse(32, 50, 24, 10), col, 3);
        P(c, Ellipse(32, 38, 18, 8), col, 3);
        P(c, Ellipse(32, 27, 12, 7), col, 3);
        P(c, Polygon(26, 22, 36, 20, 38, 8), col, 2);
        Face(c, 31, 46, 14);
        // Each tuple is a centre and an outer radius. The inner radius is 0.3 of it, so r = 6
        // gives 1.8 and a thin four-pointed sparkle.
        if (gold)
            foreach (var (x, y, r) in new[] { (10f, 16f, 6f), (54f, 24f, 5f), (50f, 6f, 3.5f) })
                c.Fill(Star(x, y, r, r * 0.3f, 4, 0), Rgba.White);
    }

    private static void StarPet(Canvas c)
    {
        // The circle, nearly as large as the star's inner radius, is blended in to soften the
        // notches between the points.
        P(c, Star(32, 34, 28, 13, 5).Blend(Circle(32, 36, 12), 3), H("FFD93B"), 4);
        Face(c, 30, 36, 11);
    }

    private static void EyePet(Canvas c)
    {
        var ball = Circle(32, 32, 22);
        P(c, ball, Rgba.White, 4);
        // Each tuple is an angle in degrees and a vein length. A vein starts on the rim at radius
        // 22 and runs inward, bent by turning its middle point 0.2 radians: length 9 goes from 22
        // through 17.5 to 13.
        foreach (var (a, l) in new[] { (20f, 9f), (-30f, 8f), (160f, 8f), (210f, 9f) })
        {
            float r = a * MathF.PI / 180;
            c.Fill(Curve(1.2f, 32 + MathF.Cos(r) * 22, 32 + MathF.Sin(r) * 22, 32 + MathF.Cos(r + 0.2f) * (22 - l / 2), 32 + MathF.Sin(r + 0.2f) * (22 - l / 2), 32 + MathF.Cos(r) * (22 - l), 32 + MathF.Sin(r) * (22 - l)), H("F26A7A"));
        }
        // The iris follows the veins and covers the inner ends of the two on the left. Iris, pupil
        // and glint step further left in turn, which sets the gaze.
        c.Fill(Circle(26, 31, 11), H("3FB6A8"));
        c.Fill(Circle(25, 31, 6), Ink.Line);
        c.Fill(Circle(22, 28, 2.5f), Rgba.White);
    }

    private static void MiniHead(Canvas c, string name)
    {
        // First throws when no character has exactly this name, so the strings in All must keep
        // matching Characters.All.
        var d = Characters.All.First(x => x.Name == name);
        const float s = 0.7f;
        // Scaling by s and then adding this offset moves the head's anchor to (32, 36), because HX
        // * s cancels out. Head and face are both drawn under this transform so that they stay
        // aligned, and the pop below must balance the push.
        c.PushTransform(32 - Species.HX * s, 36 - Species.HY * s, s, s);
        d.Species.DrawHead(c, d.Look);
        CharacterFaces.Draw(c, d.Species.Face, Expression.Normal);
        c.PopTransform();
    }

    private static void Cola(Canvas c)
    {
        // The straw goes first, and the lid painted near the end covers its foot and the cup's
        // upper edge.
        P(c, Capsule(36, 16, 44, 2, 2.2f), H("FFFFFF"), 0);
        var cup = Polygon(16, 16, 48, 16, 44, 60, 20, 60);
        P(c, cup, H("E8443A"), 3);
        c.Fill(Rect(10, 30, 44, 10).Intersect(cup), Rgba.White);
        P(c, RoundRect(14, 12, 36, 7, 3), H("FFFFFF"), 0);
        Face(c, 31, 48, 12, 0.9f);
    }

    private static void Fries(Canvas c)
    {
        // Fries stand 5.2 apart, with tops cycling through y = 8, 13 and 18. The angle fans them
        // from -15 degrees at i = 0 to +15 at i = 5, pivoting at y = 38, which the box later
        // hides.
        for (int i = 0; i < 6; i++)
        {
            float x = 19 + i * 5.2f;
            P(c, RoundRect(x - 2.5f, 8 + (i % 3) * 5, 5, 30, 1.5f).Rotate((i - 2.5f) * 6, x, 38), H("FFD43B"), 1);
        }
        var box = Polygon(14, 28, 50, 28, 46, 60, 18, 60).Union(Ellipse(32, 28, 18, 5));
        P(c, box, H("E8443A"), 3);
        Face(c, 32, 44, 12);
    }

    private static void Hamburger(Canvas c)
    {
        // Layers are stacked from the bottom bun upward, so each filling overlaps the one beneath
        // it.
        P(c, RoundRect(10, 40, 44, 12, 6), H("E8A957"), 2);
        P(c, RoundRect(8, 34, 48, 8, 4), H("7A4426"), 1);
        var cheese = Polygon(10, 32, 54, 32, 46, 40, 38, 34, 28, 42, 18, 34);
        P(c, cheese, H("FFCC33"), 0);
        var lettuce = new List<Vector2>();
        // Thirteen points from x = 8 to 56 alternate between y = 30 and 33, giving the leaf a
        // zigzag edge.
        for (int i = 0; i <= 12; i++) lettuce.Add(new(8 + i * 4, 30 + (i % 2) * 3));
        P(c, Stroke(4, lettuce.ToArray()), H("6FCB4A"), 0);
        // Clipping at y = 30 gives the top bun a flat base resting on the lettuce.
        var top = Ellipse(32, 28, 24, 18).Intersect(Rect(0, 0, 64, 30));
        P(c, top, H("F2B564"), 4);
        foreach (var (x, y) in new[] { (24f, 16f), (34f, 13f), (42f, 19f), (30f, 22f) }) c.Fill(Ellipse(x, y, 1.6f, 1), H("FFF6E0"));
        Face(c, 30, 20, 13, 0.8f);
    }

    private static void Cucumber(Canvas c)
    {
        var body = Capsule(18, 50, 46, 14, 12);
        P(c, body, H("4FAF4A"), 4);
        foreach (var (x, y) in new[] { (40f, 26f), (24f, 46f), (34f, 40f), (44f, 16f) }) c.Fill(Circle(x, y, 1.4f), H("A8E08A"));
        P(c, Polygon(46, 4, 52, 8, 48, 12), H("7A5A3A"), 0);
        Face(c, 28, 32, 12);
    }

    private static void FriedDrumstick(Canvas c)
    {
        // The bone's shaft starts inside the meat, so the meat has to be painted over it.
        P(c, Capsule(40, 40, 52, 52, 3.5f).Union(Circle(53, 56, 4)).Union(Circle(56, 51, 4)), H("FFF6E0"), 1);
        var meat = Blob(10, 28, 18, 12, 36, 10, 46, 24, 44, 42, 28, 48, 14, 42);
        P(c, meat, H("D98A3A"), 4);
        foreach (var (x, y) in new[] { (20f, 20f), (32f, 18f), (38f, 32f), (24f, 40f), (16f, 32f) }) c.Fill(Circle(x, y, 2.2f), H("B8682A"));
        Face(c, 28, 28, 12);
    }

    private static void FriedPiece(Canvas c)
    {
        var lump = Blob(8, 36, 12, 18, 26, 10, 42, 12, 56, 24, 56, 42, 44, 54, 22, 54);
        P(c, lump, H("E09A45"), 4);
        // Crumbs come before Face so that eyes and mouth stay on top where they meet.
        foreach (var (x, y) in new[] { (18f, 24f), (30f, 16f), (46f, 22f), (50f, 38f), (16f, 44f), (38f, 48f) }) c.Fill(Circle(x, y, 2.6f), H("C27A2E"));
        Face(c, 30, 34, 13);
    }

    private static void Frog(Canvas c)
    {
        var col = H("6FCB4A");
        // The eye bumps precede the head, which hides their lower halves. Their x values, 20 and
        // 42, are repeated in the loop below and must change with it.
        P(c, Circle(20, 20, 9), col, 2); P(c, Circle(42, 20, 9), col, 2);
        P(c, Ellipse(32, 38, 26, 19), col, 4);
        foreach (var x in new[] { 20f, 42f })
        {
            c.Fill(Circle(x, 19, 6), Rgba.White);
            // Pupils shift 1 unit left and glints 2, so the frog looks left like the faces drawn
            // by Face.
            c.Fill(Circle(x - 1, 20, 3.5f), Ink.Line);
            c.Fill(Circle(x - 2, 18.5f, 1.2f), Rgba.White);
        }
        c.Fill(Arc(31, 38, 10, 20, 160, 2.2f), Ink.Line);
        c.Fill(Ellipse(16, 42, 4, 2.5f), H("FF7A9A").WithAlpha(0.55f));
        c.Fill(Ellipse(46, 42, 4, 2.5f), H("FF7A9A").WithAlpha(0.55f));
    }

    private static void Moai(Canvas c)
    {
        var head = Polygon(18, 8, 44, 6, 48, 30, 46, 58, 16, 58, 14, 30);
        P(c, head, H("9A9EA8"), 4);
        c.Fill(Rect(17, 18, 28, 5), H("6E727C"));
        // The nose begins at y = 22, just above the brow's lower edge at 23, and overlaps it
        // because it is painted later.
        P(c, Polygon(28, 22, 34, 22, 36, 38, 26, 38), H("A8ACB6"), 1);
        c.Fill(Capsule(20, 27, 27, 27, 1.8f), Ink.Line);
        c.Fill(Capsule(36, 27, 43, 27, 1.8f), Ink.Line);
        c.Fill(Capsule(24, 46, 38, 46, 2), Ink.Line);
    }

    /// <summary>
    /// Kind 1 has a single eye, kind 2 a spiky body, and any other value gives the horned one.
    /// Fangs come after the mouth so that they hang over its line.
    /// </summary>
    private static void Monster(Canvas c, int kind)
    {
        switch (kind)
        {
            case 1:
                P(c, Circle(32, 34, 22).Blend(Ellipse(32, 54, 18, 6), 6), H("B47CF2"), 4);
                c.Fill(Circle(32, 30, 10), Rgba.White);
                c.Fill(Circle(29, 30, 5.5f), Ink.Line);
                c.Fill(Circle(27, 28, 1.8f), Rgba.White);
                c.Fill(Arc(32, 42, 6, 20, 160, 2.2f), Ink.Line);
                P(c, Polygon(27, 46, 30, 46, 28.5f, 50), Rgba.White, 0);
                break;
            case 2:
                // Nine shallow spikes between radii 18 and 26 are blended with a circle of the
                // inner radius, which rounds the valleys.
                var body = Star(32, 34, 26, 18, 9).Blend(Circle(32, 34, 18), 3);
                P(c, body, H("5FD38A"), 4);
                Face(c, 30, 32, 13);
                P(c, Polygon(24, 42, 28, 42, 26, 46), Rgba.White, 0);
                P(c, Polygon(34, 42, 38, 42, 36, 46), Rgba.White, 0);
                break;
            default:
                P(c, Polygon(16, 22, 14, 4, 26, 16), H("FFF1D6"), 1);
                P(c, Polygon(38, 16, 50, 4, 48, 22), H("FFF1D6"), 1);
                P(c, Ellipse(32, 36, 22, 20), H("F2554A"), 4);
                // The brows mirror each other about x = 32 and drop toward the middle, from y = 26
                // to 30, for an angry look.
                c.Fill(Capsule(18, 26, 27, 30, 1.8f), Ink.Line); c.Fill(Capsule(37, 30, 46, 26, 1.8f), Ink.Line);
                Face(c, 32, 34, 14, 1, false);
                c.Fill(Arc(32, 40, 7, 20, 160, 2.4f), Ink.Line);
                P(c, Polygon(26, 45, 30, 45, 28, 50), Rgba.White, 0);
                break;
        }
    }

    private static void Skull(Canvas c)
    {
        // Cranium and jaw are merged so that no outline separates them.
        var skull = Circle(32, 28, 20).Union(RoundRect(20, 36, 24, 20, 5));
        P(c, skull, H("F5F2EA"), 4);
        c.Fill(Ellipse(24, 30, 6, 7), Ink.Line);
        c.Fill(Ellipse(40, 30, 6, 7), Ink.Line);
        c.Fill(Polygon(32, 36, 29, 42, 35, 42), Ink.Line);
        // Three dark lines at x = 26, 32 and 38 divide the jaw into teeth.
        for (int i = 0; i < 3; i++) c.Fill(Capsule(26 + i * 6, 48, 26 + i * 6, 55, 1.2f), Ink.Line);
    }

    private static void SunnyDoll(Canvas c)
    {
        P(c, Capsule(32, 2, 32, 12, 1.2f), H("C8CCD6"), 0);
        // The hem alternates between y = 54 and lower points at 58 or 60 to suggest folds.
        var cloth = Polygon(18, 30, 46, 30, 54, 58, 44, 54, 38, 60, 32, 54, 26, 60, 20, 54, 10, 58);
        P(c, cloth, Rgba.White, 3);
        P(c, RoundRect(18, 30, 28, 4, 2), H("FF6F9A"), 0);
        // Painted after string, cloth and ribbon, the head hides the string's lower end and the
        // middle of the ribbon, leaving the ribbon's ends visible at the neck.
        P(c, Circle(32, 22, 14), Rgba.White, 4);
        Face(c, 30, 22, 11);
    }
}
