/*
 * Draws a face onto a canvas at the eye and mouth positions of a FaceSpec. Draw lays down eye
 * rings and cheeks first, then picks eyes and a mouth for the expression. Smile, Shout, Grin and
 * Wobble each hand over to Beak when the design has one, passing only how far it opens. Nothing is
 * cleared and no state is kept, so the caller supplies the canvas and any transform or clip.
 */
using System.Numerics;
using ArtForge.Raster;
using static ArtForge.Raster.Shapes;

namespace ArtForge.Art;

/// <summary>
/// The first five must keep the order of Characters.FACES, because the sheet builder casts an index
/// in that array to this type; Squat stays after them.
/// </summary>
public enum Expression { Normal, Attack, Dash, Dizzy, Jump, Squat }

/// <summary>The five racing faces (plus the squat strain), placed by each design's face layout.</summary>
public static class CharacterFaces
{
    private static readonly Rgba Eye = Ink.Line;
    private static readonly Rgba Mouth = Rgba.Hex("5A1F2E");
    private static readonly Rgba Tongue = Rgba.Hex("FF6F7D");
    private static readonly Rgba Cheek = Rgba.Hex("FF7A9A").WithAlpha(0.55f);

    public static void Draw(Canvas c, FaceSpec f, Expression e)
    {
        float s = f.EyeSize;
        // Rings go first so the pupils land on top of the white.
        if (f.EyeRing)
            foreach (var (x, y) in Eyes(f)) Ink.Flat(c, Ellipse(x, y, 8.5f * s, 9.5f * s), Rgba.White, 2);
        // Cheek offsets are fixed pixels that ignore EyeSize; the dizzy face goes without them.
        if (f.Cheeks && e != Expression.Dizzy)
        {
            c.Fill(Ellipse(f.EyeLX - 5, f.EyeLY + 11, 5.5f, 3.5f), Cheek);
            c.Fill(Ellipse(f.EyeRX + 6, f.EyeRY + 11, 5.5f, 3.5f), Cheek);
        }
        switch (e)
        {
            case Expression.Normal:
                foreach (var (x, y) in Eyes(f)) RoundEye(c, x, y, s);
                Smile(c, f, 7);
                break;
            case Expression.Attack:
                foreach (var (x, y) in Eyes(f)) c.Fill(Ellipse(x, y + 1, 4.5f * s, 5.5f * s), Eye);
                // Brows slope down toward the middle.
                c.Fill(Capsule(f.EyeLX - 7 * s, f.EyeLY - 12 * s, f.EyeLX + 5 * s, f.EyeLY - 7 * s, 2.4f), Eye);
                c.Fill(Capsule(f.EyeRX - 5 * s, f.EyeRY - 7 * s, f.EyeRX + 7 * s, f.EyeRY - 12 * s, 2.4f), Eye);
                Shout(c, f, 7, 6);
                break;
            case Expression.Dash:
                foreach (var (x, y) in Eyes(f))
                {
                    // The rectangle cuts the eye off 2 * s above its centre, and the lid line
                    // drawn next hides the flat cut.
                    var eye = Ellipse(x, y, 5 * s, 6.5f * s).Intersect(Rect(x - 10, y - 2 * s, 20, 20));
                    c.Fill(eye, Eye);
                    c.Fill(Capsule(x - 6 * s, y - 3 * s, x + 6 * s, y - 3 * s, 1.8f), Eye);
                    c.Fill(Circle(x - 1.5f * s, y + 1.5f * s, 1.4f * s), Rgba.White);
                }
                Grin(c, f);
                break;
            case Expression.Dizzy:
                foreach (var (x, y) in Eyes(f)) Spiral(c, x, y, 6 * s);
                Wobble(c, f);
                break;
            case Expression.Jump:
                // Smile's mouth uses 20 to 160 degrees; this takes the opposite half of the
                // circle, so the eyes curve the other way.
                foreach (var (x, y) in Eyes(f)) c.Fill(Arc(x, y + 3, 5.5f * s, 200, 340, 3.2f), Eye);
                Shout(c, f, 6, 7);
                break;
            case Expression.Squat:
                foreach (var (x, y, left) in new[] { (f.EyeLX, f.EyeLY, true), (f.EyeRX, f.EyeRY, false) })
                {
                    // Flips the chevron so that both points face the nose, like > <.
                    float d = left ? 1 : -1;
                    c.Fill(Stroke(3, new Vector2(x - 5 * d, y - 4), new(x + 4 * d, y), new(x - 5 * d, y + 4)), Eye);
                }
                if (f.Beak) Beak(c, f, 0); else c.Fill(Capsule(f.MouthX - 4, f.MouthY, f.MouthX + 4, f.MouthY, 1.6f), Mouth);
                break;
        }
    }

    private static (float x, float y)[] Eyes(FaceSpec f) => [(f.EyeLX, f.EyeLY), (f.EyeRX, f.EyeRY)];

    private static void RoundEye(Canvas c, float x, float y, float s)
    {
        c.Fill(Ellipse(x, y, 4.8f * s, 6.5f * s), Eye);
        c.Fill(Circle(x - 1.4f * s, y - 2.6f * s, 2f * s), Rgba.White);
        c.Fill(Circle(x + 1.6f * s, y + 2.6f * s, 0.9f * s), Rgba.White);
    }

    private static void Smile(Canvas c, FaceSpec f, float w)
    {
        if (f.Beak) { Beak(c, f, 0); return; }
        // Two small arcs side by side form the mouth. For w = 7 they cover -6.5 to 0.5 and -0.5 to
        // 6.5 around MouthX, and the one pixel overlap prevents a gap.
        c.Fill(Arc(f.MouthX - w / 2 + 0.5f, f.MouthY - 2, w / 2, 20, 160, 2.4f), Mouth);
        c.Fill(Arc(f.MouthX + w / 2 - 0.5f, f.MouthY - 2, w / 2, 20, 160, 2.4f), Mouth);
    }

    private static void Shout(Canvas c, FaceSpec f, float w, float h)
    {
        if (f.Beak) { Beak(c, f, 1); return; }
        // An ellipse with its top sliced flat. For w = 7 and h = 6 it would span -4.2 to 7.8
        // around MouthY, and the cut at -1.8 removes the upper part.
        var m = Ellipse(f.MouthX, f.MouthY + h * 0.3f, w, h).Intersect(Rect(f.MouthX - w - 1, f.MouthY - h * 0.3f, 2 * w + 2, 2 * h));
        Ink.Flat(c, m, Mouth, 1.8f);
        // Intersecting with the mouth keeps the tongue from spilling over its lower edge.
        c.Fill(Ellipse(f.MouthX, f.MouthY + h, w * 0.65f, h * 0.4f).Intersect(m), Tongue);
    }

    private static void Grin(Canvas c, FaceSpec f)
    {
        if (f.Beak) { Beak(c, f, 0.5f); return; }
        var m = Ellipse(f.MouthX, f.MouthY, 8, 5).Intersect(Rect(f.MouthX - 9, f.MouthY, 18, 8));
        Ink.Flat(c, m, Rgba.White, 1.8f);
        c.Fill(Stroke(1.2f, new Vector2(f.MouthX - 8, f.MouthY + 1.5f), new(f.MouthX + 8, f.MouthY + 1.5f)), Ink.Line.WithAlpha(0.5f));
    }

    private static void Wobble(Canvas c, FaceSpec f)
    {
        if (f.Beak) { Beak(c, f, 0.3f); return; }
        var pts = new Vector2[13];
        // One and a half waves, 2 pixels high and 16 wide; the divisor must stay one less than the
        // point count for the line to reach its right end.
        for (int i = 0; i < pts.Length; i++) { float t = i / 12f; pts[i] = new(f.MouthX - 8 + 16 * t, f.MouthY + 2 + MathF.Sin(t * MathF.PI * 3) * 2); }
        c.Fill(Stroke(2.4f, pts), Mouth);
    }

    private static void Spiral(Canvas c, float x, float y, float r)
    {
        var pts = new Vector2[40];
        for (int i = 0; i < pts.Length; i++)
        {
            // The radius grows with the angle, giving 2.1 turns from the centre out to r.
            float t = i / 39f, a = t * MathF.PI * 4.2f;
            pts[i] = new(x + MathF.Cos(a) * r * t, y + MathF.Sin(a) * r * t);
        }
        c.Fill(Stroke(2.2f, pts), Eye);
    }

    /// <summary>A beak pointing left; open from 0 (shut) to 1 (wide).</summary>
    private static void Beak(Canvas c, FaceSpec f, float open)
    {
        var col = f.BeakColour ?? Rgba.Hex("FFB02E");
        float x = f.MouthX, y = f.MouthY, o = open * 7;
        // The mouth and lower half exist only when open, and are drawn before the upper half so
        // that it overlaps their hinge. At open = 1, o is 7 and the lower tip drops to y + 9 while
        // the upper one rises to y - 3.1.
        if (open > 0)
        {
            Ink.Flat(c, Polygon(x + 12, y - 1, x + 12, y + 3 + o, x - 2, y + 1 + o * 0.5f), Mouth, 2);
            Ink.Part(c, Polygon(x + 14, y + 1, x + 12, y + 6 + o, x - 3, y + 2 + o), col.Shade(0.15f), w: 2.5f, shade: 0);
        }
        Ink.Part(c, Polygon(x + 14, y - 7, x + 14, y + 3, x - 8, y - 1 - o * 0.3f), col, w: 2.5f, shade: 2);
    }
}
