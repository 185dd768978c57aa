/*
 * Paints the race props and packs them into one sprite sheet. Build is the entry point: it runs a
 * painter for a cell through Draw, which makes a canvas of the stated size, and adds the result to
 * the sheet under a name, often with a pivot given as fractions of the cell. The painters work in
 * pixel coordinates with y growing downwards and lay parts from back to front, so the order of
 * their calls decides what covers what. Egg, saucer, lights and beam are separate painters that
 * several cells reuse with different offsets. Nothing is kept between cells except the read-only
 * colours, so a painter's result depends on its arguments.
 */
using System.Numerics;
using ArtForge.Atlas;
using ArtForge.Raster;
using static ArtForge.Raster.Shapes;

namespace ArtForge.Art;

/// <summary>Race props: the egg, the flying saucer, gimmicks, goal, signs, the ending stage and racer markers.</summary>
public static class Props
{
    private static Rgba H(string hex) => Rgba.Hex(hex);
    public static readonly Rgba EggShell = H("FFF8E8"), EggBand = H("FFB833"), EggSpot = H("FF8A3D");

    /// <summary>
    /// The names are the keys under which the cells enter the sheet. A pivot of (0.5, 1) is the
    /// middle of the bottom edge, which suits props that stand on the ground; ones that hang use
    /// the top edge. Cell sizes here and the coordinates inside the painters belong together, so
    /// change them as a pair.
    /// </summary>
    public static Sheet Build()
    {
        var s = new Sheet("Props", 2048);
        for (int i = 0; i < 4; i++) s.Add($"Egg_Loop_{i}", EggFrame(EggLoop(i)));
        for (int i = 0; i < 4; i++) s.Add($"Egg_Shine_{i}", EggFrame(EggShine(i)));
        for (int i = 0; i < 4; i++) s.Add($"Egg_Reborn_{i}", EggFrame(EggReborn(i)));
        AddSaucer(s);
        s.Add("EnergyOrb", Draw(48, 48, EnergyOrb));
        s.Add("BouncePad_Idle", Draw(160, 80, c => BouncePad(c, false)), 0.5f, 1f);
        s.Add("BouncePad_Pressed", Draw(160, 80, c => BouncePad(c, true)), 0.5f, 1f);
        s.Add("Oil_Patch", Draw(224, 48, Oil), 0.5f, 0.5f);
        // The lambda captures the loop variable itself, not its value at that moment. This works
        // because Draw runs the painter before it returns; storing these lambdas to run later
        // would make them see the final value of i.
        for (int i = 0; i < 3; i++) s.Add($"Grass_Clump_{i}", Draw(96, 96, c => Grass(c, i, false)), 0.5f, 1f);
        s.Add("Grass_Flat", Draw(96, 96, c => Grass(c, 0, true)), 0.5f, 1f);
        for (int i = 0; i < 2; i++)
        {
            s.Add($"Tree_Trunk_{i}", Draw(64, 160, c => TreeTrunk(c, i)), 0.5f, 1f);
            // The pivot is near the foot of the leaves rather than the cell's edge: 0.92 of 176 is
            // about 162, just under the lowest circle of crown 0, which ends at y = 160.
            s.Add($"Tree_Crown_{i}", Draw(192, 176, c => TreeCrown(c, i)), 0.5f, 0.92f);
        }
        for (int i = 0; i < 3; i++) s.Add($"Leaf_{i}", Draw(24, 24, c => Leaf(c, i)));
        s.Add("Rotator_Platform", Draw(352, 56, RotatorPlatform));
        s.Add("Goal_Arch", Draw(320, 320, GoalArch), 0.5f, 1f);
        // The pivot follows the pole, not the cell's middle: 0.2 of 128 is 25.6, and GoalFlag
        // draws its pole at x = 26.
        s.Add("Goal_Flag", Draw(128, 224, GoalFlag), 0.2f, 1f);
        // The number handed to Sign must equal the cell width, because Sign places its board, post
        // and nails from it.
        s.Add("Sign_Board", Draw(224, 192, c => Sign(c, 224)), 0.5f, 1f);
        s.Add("Sign_Board_Wide", Draw(384, 192, c => Sign(c, 384)), 0.5f, 1f);
        s.Add("Sign_Arrow", Draw(224, 224, c => ArrowSign(c, up: false)), 0.5f, 1f);
        s.Add("Sign_Arrow_Up", Draw(224, 224, c => ArrowSign(c, up: true)), 0.5f, 1f);
        s.Add("Stage_Podium", Draw(512, 224, Podium), 0.5f, 1f);
        s.Add("Stage_Backdrop", Draw(512, 512, StageBackdrop));
        s.Add("Stage_Curtain", Draw(192, 512, Curtain), 0f, 0f);
        s.Add("Stage_Spotlight", Draw(256, 512, Spotlight), 0.5f, 0f);
        for (int i = 0; i < 4; i++) s.Add($"Confetti_{i}", Draw(20, 20, c => Confetti(c, i)));
        s.Add("Shadow", Draw(112, 32, c => c.Fill(Ellipse(56, 16, 52, 12), H("1A1024").WithAlpha(0.32f))));
        s.Add("SelfMarker", Draw(48, 48, SelfMarker), 0.5f, 1f);
        s.Add("Hit_Star", Draw(72, 72, HitStar));
        s.Add("Dash_Trail", Draw(160, 96, DashTrail), 0.9f, 0.5f);
        return s;
    }

    /// <summary>
    /// Runs the painter at once on a new canvas and hands that canvas to the caller, so no two
    /// cells share pixels.
    /// </summary>
    public static Canvas Draw(int w, int h, Action<Canvas> a) { var c = new Canvas(w, h); a(c); return c; }

    // ---- Egg -------------------------------------------------------------------------------

    private const int EW = 80, EH = 96;
    private static Canvas EggFrame(Action<Canvas> a) => Draw(EW, EH, a);

    /// <summary>
    /// Traces 48 points round an ellipse whose width is scaled by 1 + 0.1 sin t. As y grows
    /// downwards, the lower half comes out wider: at 45 degrees below the middle the factor is
    /// about 1.07, and at 45 degrees above it about 0.93. The height stays at exactly ry either
    /// way.
    /// </summary>
    public static Shape EggShape(float cx, float cy, float rx, float ry)
    {
        var v = new Vector2[48];
        for (int i = 0; i < v.Length; i++)
        {
            float t = i * MathF.PI * 2 / v.Length, s = MathF.Sin(t);
            v[i] = new(cx + rx * MathF.Cos(t) * (1 + 0.1f * s), cy + ry * s);
        }
        return Polygon(v);
    }

    /// <summary>The egg centred on (cx, cy); scale 1 is 52 x 64 pixels.</summary>
    public static void Egg(Canvas c, float cx, float cy, float sx = 1, float sy = 1)
    {
        // The radii of 24 and 31 are repeated in EggShine to clip its streaks, so a change here
        // has to be made there too.
        var egg = EggShape(cx, cy, 24 * sx, 31 * sy);
        Ink.Part(c, egg, EggShell, 3.5f, 6);
        var band = new List<Vector2>();
        // Eleven points step from 30 left of the centre to 30 right of it, alternately 5 above and
        // 5 below the band's middle line, which makes a zigzag. It runs past the shell's
        // half-width of 24 on purpose: the intersection below then trims it to the curved edge
        // instead of leaving blunt ends inside.
        for (int i = 0; i <= 10; i++) band.Add(new(cx - 30 * sx + i * 6 * sx, cy + 2 * sy + (i % 2 == 0 ? -5 : 5) * sy));
        c.Fill(Stroke(6 * sy, band.ToArray()).Intersect(egg), EggBand);
        // The spot centres follow both scales, but the radius follows sx alone, so a squashed egg
        // still has round spots.
        foreach (var (x, y, r) in new[] { (-10f, -16f, 4f), (8f, -10f, 3f), (-4f, 18f, 4.5f), (12f, 14f, 3f) })
            c.Fill(Circle(cx + x * sx, cy + y * sy, r * sx).Intersect(egg), EggSpot);
        c.Fill(Ellipse(cx - 10 * sx, cy - 14 * sy, 5 * sx, 9 * sy).Rotate(25, cx - 10 * sx, cy - 14 * sy), Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>
    /// One frame of the idle bounce. Negative bob lifts the egg, and the width is scaled by 1 /
    /// squash to keep its area about constant. The (1 - squash) * 20 term offsets part of the
    /// change in height so that the foot hardly moves: in frame 0 the centre is 53.2 and the
    /// half-height 32.24, putting the foot at 85.4 against 85 for an unsquashed egg.
    /// </summary>
    private static Action<Canvas> EggLoop(int i) => c =>
    {
        float[] bob = [0, -3, -4, -2];
        float[] squash = [1.04f, 0.98f, 0.97f, 1f];
        c.Fill(Ellipse(EW / 2f, 90, 20 - bob[i], 4), H("1A1024").WithAlpha(0.2f));
        Egg(c, EW / 2f, 54 + bob[i] + (1 - squash[i]) * 20, 1 / squash[i], squash[i]);
    };

    /// <summary>
    /// One frame of a glint that crosses a resting egg, over a glow whose alpha falls from 0.35 in
    /// the middle to 0 at radius 38.
    /// </summary>
    private static Action<Canvas> EggShine(int i) => c =>
    {
        c.Fill(Circle(EW / 2f, 54, 38), p => H("FFF27A").WithAlpha(0.35f * (1 - Vector2.Distance(p, new(EW / 2f, 54)) / 38)));
        Egg(c, EW / 2f, 54);
        var egg = EggShape(EW / 2f, 54, 24, 31);
        // The streak steps through x = -20, 2, 24 and 46. The shell's left edge is at 16, so in
        // frame 0 the bars miss it and the glint enters from the next frame on.
        float x = -20 + i * 22;
        c.Fill(Rect(x, 0, 8, 120).Rotate(25, x, 54).Intersect(egg), Rgba.White.WithAlpha(0.75f));
        // The thin bar turns about the same point as the broad one, not about its own edge, which
        // keeps the two parallel and the gap between them constant.
        c.Fill(Rect(x + 12, 0, 3, 120).Rotate(25, x, 54).Intersect(egg), Rgba.White.WithAlpha(0.6f));
        float[] r = [5, 8, 6, 3];
        c.Fill(Star(62, 20, r[i], r[i] * 0.28f, 4, 0), Rgba.White);
        // Reads the same size table two frames ahead, so the sparkles take turns: the first is
        // largest in frame 1, the second in frame 3.
        c.Fill(Star(14, 40, r[(i + 2) % 4] * 0.7f, r[(i + 2) % 4] * 0.2f, 4, 0), Rgba.White);
    };

    /// <summary>
    /// One frame of the egg popping back: it grows from 0.35, overshoots to 1.12 and settles at 1,
    /// while a ring widens, thins from 5 to 2 pixels and fades.
    /// </summary>
    private static Action<Canvas> EggReborn(int i) => c =>
    {
        float[] scale = [0.35f, 0.8f, 1.12f, 1f];
        float[] ring = [14, 26, 34, 38];
        float[] alpha = [0.9f, 0.7f, 0.4f, 0.15f];
        c.Fill(Circle(EW / 2f, 54, ring[i]).Edge(5 - i), Rgba.White.WithAlpha(alpha[i]));
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3 + 0.3f;
            float d = ring[i] + 2;
            // The dots ride 2 pixels outside the ring and are 0.1 more opaque than it. The first
            // ring alpha of 0.9 therefore already brings them to full opacity, and a higher entry
            // in the table would go past 1.
            c.Fill(Circle(EW / 2f + MathF.Cos(a) * d, 54 + MathF.Sin(a) * d, 3.5f - i * 0.6f), H("FFE9A0").WithAlpha(alpha[i] + 0.1f));
        }
        // Moves the centre down by half of the height lost to scaling, so the growth looks partly
        // rooted at the foot. At 0.35 the centre is at about 64 instead of 54.
        Egg(c, EW / 2f, 54 + 31 * (1 - scale[i]) * 0.5f, scale[i], scale[i]);
    };

    // ---- Flying saucer ---------------------------------------------------------------------

    private const int UW = 256, UH = 400, UCY = 64;

    /// <summary>
    /// Adds the saucer both as separate layers and as finished state frames. The pivot is the
    /// saucer's centre in cells that contain it: 64 / 128 in the short ones and 64 / 400 = 0.16 in
    /// the tall ones, so swapping cells does not make it jump. The cast to float matters, since
    /// dividing the two int constants would give 0.
    /// </summary>
    private static void AddSaucer(Sheet s)
    {
        s.Add("Ufo_Body", Draw(UW, 128, c => Saucer(c, UW / 2f, UCY, 0)), 0.5f, UCY / 128f);
        s.Add("Ufo_Beam", Draw(UW, UH - 80, c => Beam(c, 0, 1f, false)), 0.5f, 0f);
        s.Add("Ufo_Lights_0", Draw(UW, 128, c => Lights(c, UW / 2f, UCY, 0)), 0.5f, UCY / 128f);
        s.Add("Ufo_Lights_1", Draw(UW, 128, c => Lights(c, UW / 2f, UCY, 1)), 0.5f, UCY / 128f);
        // Whole-state frames, saucer centre at the same pivot in every one.
        s.Add("Ufo_In", Draw(UW, UH, c => { SpeedLines(c, true); Saucer(c, UW / 2f, UCY, 0); }), 0.5f, (float)UCY / UH);
        // The beam is painted first so that the saucer hides its top edge. It starts at y = 80,
        // behind the rim, which reaches down to y = 90, and its 320 pixels end exactly at the
        // cell's bottom of 400.
        s.Add("Ufo_Take", Draw(UW, UH, c => { Beam(c, 80, 1f, false); Saucer(c, UW / 2f, UCY, 1); }), 0.5f, (float)UCY / UH);
        s.Add("Ufo_Transport", Draw(UW, UH, c => { Beam(c, 80, 0.55f, false); Saucer(c, UW / 2f, UCY, 0); }), 0.5f, (float)UCY / UH);
        s.Add("Ufo_Drop", Draw(UW, UH, c => { Beam(c, 80, 1f, true); Saucer(c, UW / 2f, UCY, 1); }), 0.5f, (float)UCY / UH);
        s.Add("Ufo_Out", Draw(UW, UH, c => { SpeedLines(c, false); Saucer(c, UW / 2f, UCY, 0); }), 0.5f, (float)UCY / UH);
    }

    /// <summary>
    /// Paints from back to front: dome, pilot, underside, rim, lamps. The rim has to come after the
    /// pilot, as it covers the lower part of the body and makes the alien look seated inside.
    /// </summary>
    private static void Saucer(Canvas c, float cx, float cy, int lights)
    {
        // The rectangle cuts the dome flat at cy - 4, and the gradient runs over the same 48
        // pixels from cy - 52, so its end colour falls on the cut.
        var dome = Ellipse(cx, cy - 8, 46, 44).Intersect(Rect(cx - 60, cy - 60, 120, 56));
        c.Fill(dome.Grow(3.5f), Ink.Line);
        c.Fill(dome, p => Rgba.Lerp(H("C9F2FF"), H("7FD0F0"), Math.Clamp((p.Y - (cy - 52)) / 48, 0, 1)).WithAlpha(0.9f));
        // The pilot: a little green alien peeking out.
        Ink.Part(c, Ellipse(cx - 4, cy - 14, 18, 16), H("7ED957"), 3, 3);
        c.Fill(Ellipse(cx - 12, cy - 16, 4.5f, 6.5f).Rotate(20, cx - 12, cy - 16), Ink.Line);
        c.Fill(Ellipse(cx + 3, cy - 16, 4.5f, 6.5f).Rotate(-20, cx + 3, cy - 16), Ink.Line);
        c.Fill(Arc(cx - 4, cy - 8, 3, 30, 150, 2), Ink.Line);
        c.Fill(Ellipse(cx - 24, cy - 36, 10, 6).Rotate(-30, cx - 24, cy - 36), Rgba.White.WithAlpha(0.7f));
        var under = Ellipse(cx, cy + 12, 60, 18);
        Ink.Part(c, under, H("7A7F96"), 3.5f, 3);
        c.Fill(Ellipse(cx, cy + 22, 26, 8), H("FFF27A"));
        var rim = Ellipse(cx, cy + 4, 112, 22);
        c.Fill(rim.Grow(3.5f), Ink.Line);
        c.Fill(rim, p => Rgba.Lerp(H("EEF1F8"), H("9AA1B8"), Math.Clamp((p.Y - (cy - 18)) / 44, 0, 1)));
        // Taking away a copy of the rim raised by 5 pixels leaves a thin crescent along the lower
        // edge, which serves as its shadow.
        c.Fill(rim.Minus(rim.Move(0, -5)), H("7A7F96"));
        c.Fill(Ellipse(cx - 40, cy - 6, 30, 5), Rgba.White.WithAlpha(0.8f));
        Lights(c, cx, cy, lights);
    }

    /// <summary>
    /// Seven lamps, 28 pixels apart, run from cx - 84 to cx + 84. Phase 0 lights numbers 0, 2, 4
    /// and 6, phase 1 lights 1, 3 and 5, so alternating the two makes them blink. The colour
    /// depends on the lamp's number and not on the phase, so a lamp keeps its hue.
    /// </summary>
    private static void Lights(Canvas c, float cx, float cy, int phase)
    {
        for (int i = 0; i < 7; i++)
        {
            float x = cx - 84 + i * 28;
            // Bends the row to follow the rim: the middle lamp sits at cy + 8 and the outer ones 6
            // pixels higher, at cy + 2.
            float y = cy + 8 + MathF.Pow(MathF.Abs(i - 3) / 3f, 2) * -6;
            bool on = (i + phase) % 2 == 0;
            var col = on ? (i % 3 == 0 ? H("FF5C8A") : i % 3 == 1 ? H("FFE34D") : H("5CE0FF")) : H("5A5F76");
            if (on) c.Fill(Circle(x, y, 9), col.WithAlpha(0.35f));
            Ink.Flat(c, Circle(x, y, 5), col, 2.5f);
        }
    }

    /// <summary>
    /// The width argument scales the half-widths, 26 at the top and 120 at the foot. At 1 the foot
    /// leaves 8 pixels on either side of the 256-pixel cell, so larger values would be cut off. The
    /// down flag swaps the rings for chevrons that point to the ground.
    /// </summary>
    private static void Beam(Canvas c, float top, float width, bool down)
    {
        float cx = UW / 2f, h = UH - 80;
        float tw = 26 * width, bw = 120 * width;
        var beam = Polygon(cx - tw, top, cx + tw, top, cx + bw, top + h - 8, cx - bw, top + h - 8).Union(Ellipse(cx, top + h - 8, bw, 8));
        c.Fill(beam, p => H("FFF59A").WithAlpha(0.55f - 0.35f * Math.Clamp((p.Y - top) / h, 0, 1)));
        for (int i = 0; i < 4; i++)
        {
            float y = top + 40 + i * 64;
            // Interpolates the beam's half-width at this height. For the first ring at full width
            // that is 26 + 94 * 40 / 320 = 37.75, and drawing it at 0.9 of that keeps the ring
            // inside the beam.
            float hw = tw + (bw - tw) * (y - top) / h;
            if (down) c.Fill(Stroke(5, new Vector2(cx - 16, y - 8), new(cx, y + 6), new(cx + 16, y - 8)), Rgba.White.WithAlpha(0.7f));
            else c.Fill(Ellipse(cx, y, hw * 0.9f, 5).Edge(3), Rgba.White.WithAlpha(0.5f));
        }
    }

    /// <summary>
    /// Lines alternate between 40 and 64 pixels long. On the right they are aligned by their outer
    /// end, hence the subtraction of len; on the left they share a starting x.
    /// </summary>
    private static void SpeedLines(Canvas c, bool fromRight)
    {
        for (int i = 0; i < 4; i++)
        {
            float y = 40 + i * 14, len = 40 + (i % 2) * 24;
            float x = fromRight ? UW - 6 - len : 6;
            c.Fill(Capsule(x, y, x + len, y, 3), Rgba.White.WithAlpha(0.85f));
        }
    }

    // ---- Gimmicks --------------------------------------------------------------------------

    private static void EnergyOrb(Canvas c)
    {
        c.Fill(Circle(24, 24, 23), p => H("7FF0FF").WithAlpha(0.5f * (1 - Vector2.Distance(p, new(24, 24)) / 23)));
        Ink.Flat(c, Circle(24, 24, 12), H("3FD3FF"), 3);
        // Repaints the disc with a gradient and leaves the outline from the call above showing.
        // The gradient's centre is up and to the left of the disc's, so the far rim lies about
        // 17.7 away, beyond the 16 divisor, and the clamp is needed there.
        c.Fill(Circle(24, 24, 12), p => Rgba.Lerp(H("E6FDFF"), H("3FB8FF"), Math.Clamp(Vector2.Distance(p, new(20, 20)) / 16, 0, 1)));
        c.Fill(Polygon(26, 13, 18, 26, 24, 26, 21, 35, 30, 21, 24, 21), H("FFE34D"));
        c.Fill(Ellipse(18, 17, 3, 2).Rotate(-40, 18, 17), Rgba.White);
    }

    private static void BouncePad(Canvas c, bool pressed)
    {
        // The height of the plate's middle. Spring, studs and motion marks are derived from it, so
        // pressing moves them together while the base stays put.
        float top = pressed ? 52 : 30;
        Ink.Part(c, RoundRect(20, 64, 120, 14, 5), H("5A5F76"), 3.5f, 3);
        // The spring between base and pad.
        var coil = new List<Vector2>();
        int turns = 5;
        // Eleven points zigzag from the base at y = 66 up to 10 pixels below the plate's middle:
        // to y = 40 when idle, but only to 62 when pressed. The spring closes up without changing
        // its number of turns.
        for (int i = 0; i <= turns * 2; i++) coil.Add(new(i % 2 == 0 ? 56 : 104, 66 - (66 - top - 10) * i / (turns * 2f)));
        // The wide dark stroke lies under the narrower grey one, which leaves 1.75 pixels of
        // outline on each side. The plate is painted later and hides the upper end.
        c.Fill(Stroke(8, coil.ToArray()), Ink.Line);
        c.Fill(Stroke(4.5f, coil.ToArray()), H("C8CCD6"));
        var pad = Ellipse(80, top, 72, 16).Union(RoundRect(8, top, 144, 12, 6));
        Ink.Part(c, pad, H("FF4F6D"), 3.5f, 4);
        c.Fill(Ellipse(80, top - 3, 50, 7), H("FF8AA0"));
        foreach (var x in new[] { 40f, 80f, 120f }) c.Fill(Circle(x, top - 3, 4), Rgba.White.WithAlpha(0.9f));
        if (pressed)
            foreach (var (x0, x1) in new[] { (20f, 6f), (140f, 154f) })
                c.Fill(Capsule(x0, top - 10, x1, top - 22, 2.5f), Rgba.White);
    }

    private static void Oil(Canvas c)
    {
        // The coloured rings below are intersected with this outline, so changing the puddle's
        // form trims them to match.
        var puddle = Blob(12, 26, 40, 10, 100, 8, 160, 10, 210, 20, 206, 36, 150, 42, 70, 40, 20, 38);
        c.Fill(puddle.Grow(2.5f), Ink.Line.WithAlpha(0.9f));
        c.Fill(puddle, p => Rgba.Lerp(H("3A2E4A"), H("1E1628"), Math.Clamp(p.Y / 44, 0, 1)));
        // Rainbow sheen of oil on water.
        c.Fill(Ellipse(90, 20, 40, 5).Edge(3).Intersect(puddle), H("FF6FD8").WithAlpha(0.5f));
        c.Fill(Ellipse(90, 22, 34, 3.5f).Edge(2.5f).Intersect(puddle), H("6FE8FF").WithAlpha(0.5f));
        c.Fill(Ellipse(160, 26, 16, 3).Edge(2).Intersect(puddle), H("FFE36F").WithAlpha(0.5f));
        c.Fill(Ellipse(50, 18, 12, 3), Rgba.White.WithAlpha(0.55f));
    }

    /// <summary>
    /// Shared by the grass and the leaves. Grass wraps its index, but Leaf uses its number
    /// directly, so more leaf cells would need more entries here.
    /// </summary>
    private static readonly Rgba[] GRASS = [H("5DBB4A"), H("7ED35F"), H("48A03A")];

    /// <summary>
    /// Draws tapering blades from a common ground line at y = 94. Height and lean come from
    /// remainders of the blade and variant numbers, not from a random source, so each run gives the
    /// same clumps.
    /// </summary>
    private static void Grass(Canvas c, int variant, bool flat)
    {
        int blades = 7 + variant;
        for (int i = 0; i < blades; i++)
        {
            // Spreads the blades evenly about the middle: with seven of them u runs from about
            // -0.43 to 0.43. It also feeds the lean, so outer blades tend to bend outwards.
            float u = (i + 0.5f) / blades - 0.5f;
            float x = 48 + u * 64;
            // Upright blades are 56 to 84 pixels tall, flattened ones 18 to 24. For variant 0,
            // blade 3 gives 111 % 5 = 1, hence 63 pixels; taller values must stay under 94 to
            // remain in the cell.
            float hgt = flat ? 18 + (i % 3) * 3 : 56 + ((i * 37 + variant * 11) % 5) * 7;
            float lean = u * (flat ? 60 : 26) + ((i * 13 + variant) % 3 - 1) * 6;
            var blade = Cone(x, 94, 6, x + lean, 94 - hgt, 1.2f);
            Ink.Part(c, blade, GRASS[(i + variant) % 3], 2.5f, 1.5f);
        }
        if (!flat && variant == 2) Ink.Part(c, Circle(60, 36, 5), H("FFE34D"), 2.5f, 1.5f);
    }

    private static void TreeTrunk(Canvas c, int v)
    {
        // The branch is joined to the trunk before inking, so a single outline runs round both
        // with no line across the fork. The variant only decides which side the branch leaves on.
        var trunk = Cone(32, 156, 17, 32, 8, 9).Union(Cone(32, 60, 5, v == 0 ? 10 : 54, 30, 3));
        Ink.Part(c, trunk, H("9A6238"), 3.5f, 4);
        c.Fill(Curve(2, 26, 120, 30, 110, 26, 96), H("6E4526"));
        c.Fill(Curve(2, 38, 80, 34, 70, 38, 60), H("6E4526"));
    }

    private static void TreeCrown(Canvas c, int v)
    {
        var col = v == 0 ? H("5DBB4A") : H("F2A0C0");
        // Overlapping circles are merged into one shape first, which gives the crown a scalloped
        // edge without outlines inside it.
        var crown = v == 0
            ? Union(Circle(96, 64, 52), Circle(52, 96, 38), Circle(140, 96, 40), Circle(96, 120, 40), Circle(64, 56, 30), Circle(128, 52, 30))
            : Union(Circle(96, 70, 48), Circle(56, 100, 36), Circle(136, 100, 36), Circle(96, 124, 34));
        Ink.Part(c, crown, col, 4, 9);
        foreach (var (x, y, r) in new[] { (70f, 50f, 14f), (118f, 44f, 12f), (52f, 92f, 10f) })
            c.Fill(Circle(x, y, r), col.Tint(0.3f));
        if (v == 0) foreach (var (x, y) in new[] { (80f, 100f), (124f, 80f), (64f, 120f) }) Ink.Part(c, Circle(x, y, 6), H("FF5C5C"), 2.5f, 2);
        else foreach (var (x, y) in new[] { (80f, 100f), (120f, 78f), (100f, 130f) }) c.Fill(Star(x, y, 7, 3, 5), Rgba.White.WithAlpha(0.85f));
    }

    private static void Leaf(Canvas c, int i)
    {
        var leaf = Ellipse(12, 12, 4.5f, 9).Rotate(30 + i * 50, 12, 12);
        Ink.Part(c, leaf, GRASS[i], 2, 1);
    }

    private static void RotatorPlatform(Canvas c)
    {
        var plank = RoundRect(6, 8, 340, 40, 16);
        Ink.Part(c, plank, H("8F6CF0"), 4, 5);
        for (int i = 0; i < 8; i++)
        {
            float x = 30 + i * 42;
            // Clipping to a plank shrunk by 4 pixels keeps the slanted stripes clear of its
            // outline and rounded ends.
            c.Fill(Polygon(x, 14, x + 18, 14, x + 8, 42, x - 10, 42).Intersect(plank.Grow(-4)), H("A98CFF"));
        }
        // The hub sits at (176, 28), the exact middle of the 352 by 56 cell and of the plank, so a
        // turn about that point keeps it still.
        Ink.Part(c, Circle(176, 28, 14), H("FFD93B"), 3.5f, 3);
        c.Fill(Circle(176, 28, 5), H("C89A1E"));
    }

    private static void GoalArch(Canvas c)
    {
        foreach (var x in new[] { 44f, 276f })
        {
            Ink.Part(c, RoundRect(x - 20, 80, 40, 236, 10), H("FFFDF7"), 4, 6);
            for (int i = 0; i < 5; i++) c.Fill(Rect(x - 20, 104 + i * 44, 40, 18).Intersect(RoundRect(x - 20, 80, 40, 236, 10)), H("FF4F6D"));
        }
        // Comes after the posts so that the banner covers their tops.
        var banner = RoundRect(8, 20, 304, 76, 18);
        Ink.Part(c, banner, H("FFD93B"), 4, 6);
        var inner = RoundRect(24, 34, 272, 48, 10);
        c.Fill(inner, Ink.Line);
        // Seventeen by three squares of 16 pixels fill the 272 by 48 panel exactly. The dark panel
        // is already there, so just the squares with an even sum are painted white.
        for (int y = 0; y < 3; y++)
        for (int x = 0; x < 17; x++)
            if ((x + y) % 2 == 0) c.Fill(Rect(24 + x * 16, 34 + y * 16, 16, 16).Intersect(inner), Rgba.White);
        foreach (var (x, y, r) in new[] { (20f, 12f, 10f), (300f, 12f, 10f), (160f, 8f, 12f) }) Ink.Part(c, Star(x, y + 4, r, r * 0.45f, 5), H("FF8A3D"), 3, 2);
    }

    private static void GoalFlag(Canvas c)
    {
        Ink.Part(c, Capsule(26, 20, 26, 218, 5), H("C8CCD6"), 3.5f, 2);
        Ink.Part(c, Circle(26, 14, 8), H("FFD93B"), 3.5f, 2);
        var flag = Polygon(30, 26, 120, 34, 112, 70, 124, 104, 30, 96);
        Ink.Part(c, flag, Rgba.White, 3.5f, 0);
        // The grid spans 98 by 80 pixels, enough to cover the flag's whole extent, and the
        // intersection gives the squares its uneven edge.
        for (int y = 0; y < 5; y++)
        for (int x = 0; x < 7; x++)
            if ((x + y) % 2 == 0) c.Fill(Rect(30 + x * 14, 26 + y * 16, 14, 16).Intersect(flag), Ink.Line);
    }

    /// <summary>
    /// Everything horizontal is measured from w, so the narrow and wide boards share one painter
    /// with the same margins. The post goes first because the board hangs over its top.
    /// </summary>
    private static void Sign(Canvas c, int w)
    {
        var wood = H("E0A865");
        Ink.Part(c, RoundRect(w / 2f - 10, 110, 20, 80, 5), H("B07A44"), 3.5f, 3);
        var board = RoundRect(8, 8, w - 16, 120, 16);
        Ink.Part(c, board, wood, 4, 6);
        c.Fill(RoundRect(22, 22, w - 44, 92, 10), H("FFF4DC"));
        c.Fill(RoundRect(22, 22, w - 44, 92, 10).Edge(2.5f), H("C08A50"));
        foreach (var x in new[] { 18f, w - 18f }) { c.Fill(Circle(x, 18, 3.5f), H("8A5A2E")); c.Fill(Circle(x, 118, 3.5f), H("8A5A2E")); }
    }

    /// <summary>A way-marker on a post: a wooden arrow pointing right (flip it for left) or up.</summary>
    private static void ArrowSign(Canvas c, bool up)
    {
        Ink.Part(c, RoundRect(102, 120, 20, 102, 5), H("B07A44"), 3.5f, 3);
        var arrow = up
            ? Polygon(112, 8, 200, 84, 148, 84, 148, 132, 76, 132, 76, 84, 24, 84)
            : Polygon(216, 72, 132, 8, 132, 40, 12, 40, 12, 104, 132, 104, 132, 136);
        arrow = arrow.Blend(Circle(112, 72, 1), 3);
        Ink.Part(c, arrow, H("FFC933"), 4, 6);
        var inner = up ? Polygon(112, 26, 176, 78, 138, 78, 138, 122, 86, 122, 86, 78, 48, 78)
            : Polygon(196, 72, 140, 28, 140, 50, 24, 50, 24, 94, 140, 94, 140, 116);
        c.Fill(inner.Edge(2.5f), H("E89E1E"));
        c.Fill(Circle(up ? 112 : 40, up ? 110 : 72, 4), H("8A5A2E"));
    }

    private static void Podium(Canvas c)
    {
        // The left edges are 160 pixels apart, the width of one block, so the three stand side by
        // side. All end at y = 220, which makes them 180, 124 and 92 pixels high.
        var steps = new (float x, float top, Rgba col, int place)[] { (176, 40, H("FFD93B"), 1), (16, 96, H("D5DAE4"), 2), (336, 128, H("E09A5A"), 3) };
        foreach (var (x, top, col, place) in steps)
        {
            var box = RoundRect(x, top, 160, 220 - top, 10);
            Ink.Part(c, box, col, 4, 8);
            c.Fill(Rect(x, top, 160, 16).Intersect(box), col.Tint(0.35f));
            Glyphs.Digit(c, place, x + 80, top + (220 - top) / 2 + 6, 48, Rgba.White, 10);
        }
    }

    private static void StageBackdrop(Canvas c)
    {
        c.Fill(Rect(0, 0, 512, 512), p => Rgba.Lerp(H("FFB3C6"), H("B47CF2"), Math.Clamp(Vector2.Distance(p, new(256, 300)) / 360, 0, 1)));
        for (int i = 0; i < 16; i++)
        {
            // Each ray spans half of its 22.5-degree share, leaving equal gaps between them. The
            // length of 700 exceeds the distance to the farthest corner, about 394, so the outer
            // ends never show.
            float a0 = i * MathF.PI / 8, a1 = a0 + MathF.PI / 16;
            var ray = Polygon(256, 300, 256 + MathF.Cos(a0) * 700, 300 + MathF.Sin(a0) * 700, 256 + MathF.Cos(a1) * 700, 300 + MathF.Sin(a1) * 700);
            c.Fill(ray, Rgba.White.WithAlpha(0.16f));
        }
        foreach (var (x, y, r) in new[] { (60f, 60f, 10f), (440f, 90f, 14f), (120f, 200f, 7f), (400f, 230f, 8f), (250f, 40f, 9f) })
            c.Fill(Star(x, y, r, r * 0.3f, 4, 0), Rgba.White.WithAlpha(0.85f));
    }

    /// <summary>
    /// A curtain gathered at the left edge, widest at the top. The tie is centred on the cloth's
    /// corner at (96, 300), so the two must move together, and the valance comes last to hide the
    /// upper ends of the folds.
    /// </summary>
    private static void Curtain(Canvas c)
    {
        var red = H("D9364F");
        var cloth = Polygon(0, 0, 192, 0, 150, 120, 96, 300, 80, 512, 0, 512);
        Ink.Part(c, cloth, red, 4, 0);
        for (int i = 0; i < 4; i++) c.Fill(Rect(24 + i * 40, 0, 12, 512).Intersect(cloth), red.Shade(0.3f));
        var tie = Ellipse(96, 300, 22, 10);
        Ink.Part(c, tie, H("FFC933"), 3.5f, 2);
        var valance = Rect(0, 0, 192, 40);
        Ink.Part(c, valance, red.Shade(0.15f), 4, 0);
        for (int i = 0; i < 6; i++) Ink.Part(c, Circle(16 + i * 32, 44, 10), H("FFC933"), 3, 1);
    }

    /// <summary>
    /// Alpha fades with depth, from 0.45 at the lamp to about 0.1 at y = 500. The divisor is larger
    /// than the cell's height of 512, so the light is still faintly visible where it lands.
    /// </summary>
    private static void Spotlight(Canvas c) =>
        c.Fill(Polygon(100, 0, 156, 0, 250, 500, 6, 500).Union(Ellipse(128, 500, 122, 10)),
            p => H("FFF6C8").WithAlpha(0.45f * (1 - p.Y / 640)));

    /// <summary>
    /// Even numbers give tilted strips and odd ones discs. The number also indexes four colours, so
    /// it must lie between 0 and 3.
    /// </summary>
    private static void Confetti(Canvas c, int i)
    {
        Rgba[] cols = [H("FF4F6D"), H("FFD93B"), H("3FD3FF"), H("7ED35F")];
        var s = i % 2 == 0 ? Rect(4, 7, 12, 6).Rotate(20 + i * 30, 10, 10) : Circle(10, 10, 5);
        c.Fill(s.Grow(1.2f), Ink.Line);
        c.Fill(s, cols[i]);
    }

    private static void SelfMarker(Canvas c)
    {
        var arrow = Polygon(8, 8, 40, 8, 24, 40).Blend(Circle(24, 16, 8), 3);
        Ink.Part(c, arrow, H("FFD93B"), 3.5f, 3);
        c.Fill(Ellipse(18, 14, 5, 3), Rgba.White.WithAlpha(0.8f));
    }

    private static void HitStar(Canvas c)
    {
        // The two stars have eight points, 45 degrees apart, and are turned 20 degrees from each
        // other, so the white points fall roughly between the yellow ones.
        Ink.Part(c, Star(36, 36, 32, 14, 8, -70), H("FFF27A"), 3.5f, 4);
        Ink.Part(c, Star(36, 36, 18, 9, 8, -50), Rgba.White, 0, 0);
    }

    /// <summary>
    /// The flame's blunt end is on the right and its tail on the left. The outer alpha factor is
    /// 0.85 from x = 60 onwards and drops to about 0.11 at the tip near x = 8, so the trail
    /// dissolves there.
    /// </summary>
    private static void DashTrail(Canvas c)
    {
        var flame = Blob(150, 48, 110, 14, 60, 26, 8, 48, 60, 70, 110, 82);
        c.Fill(flame, p => Rgba.Lerp(H("FF5C2E"), H("FFD93B").WithAlpha(0.2f), Math.Clamp(1 - p.X / 160, 0, 1)).WithAlpha(0.85f * Math.Clamp(p.X / 60, 0.1f, 1)));
        var core = Blob(150, 48, 116, 30, 60, 40, 40, 48, 60, 56, 116, 66);
        c.Fill(core, H("FFF2A0").WithAlpha(0.85f));
    }
}
