/*
 * Paints the interface sprites in code and collects them in one sheet named UI. Build is the way
 * in: it pairs each sprite name with a canvas size, a painting method and, for stretchable skins,
 * four borders that depend on the shapes the method draws. The painting methods share no changing
 * state; they stack shapes from back to front, mostly ink outline, then face, then highlight, so
 * moving a fill changes what stays visible. Round buttons and small icons come from tables that
 * tie a name to its painter, and the logo builds its words from stroke letters.
 */
using System.Numerics;
using ArtForge.Atlas;
using ArtForge.Raster;
using static ArtForge.Raster.Shapes;

namespace ArtForge.Art;

/// <summary>The interface skin: 9-slice panels and buttons (borders in the atlas), round action buttons, joystick, icons, logo, gauges.</summary>
public static class Ui
{
    private static Rgba H(string hex) => Rgba.Hex(hex);

    /// <summary>
    /// Each name ends up in two sprite names, such as Button_Yellow and Button_Yellow_Pressed, so
    /// renaming an entry renames both.
    /// </summary>
    public static readonly (string name, Rgba face)[] BUTTONS =
        [("Yellow", H("FFD23F")), ("Blue", H("4FA8FF")), ("Green", H("5FD06A")), ("Red", H("FF5C6C"))];

    public static Sheet Build()
    {
        var s = new Sheet("UI", 1024);
        // The panel starts at 6 and has a corner radius of 24, so its curves end at 30, inside the
        // 32-pixel border. A larger radius needs a larger border.
        s.Add("Panel", Props.Draw(96, 96, c => Panel(c, H("FFF8E8"), H("F0DDB8"))), border: [32, 32, 32, 32]);
        s.Add("Panel_Dark", Props.Draw(96, 96, c => Panel(c, H("4A3D66"), H("3A2F52"))), border: [32, 32, 32, 32]);
        s.Add("Panel_Header", Props.Draw(128, 64, Header), border: [40, 24, 40, 24]);
        foreach (var (name, face) in BUTTONS)
        {
            s.Add($"Button_{name}", Props.Draw(160, 80, c => Button(c, face, false)), border: [30, 26, 30, 34]);
            // The second and fourth borders trade places with the released button, whose face sits
            // 6 pixels higher. Both pairs add up to 60 of the 80 pixels.
            s.Add($"Button_{name}_Pressed", Props.Draw(160, 80, c => Button(c, face, true)), border: [30, 34, 30, 26]);
        }
        foreach (var (name, col, icon) in ActionButtons())
        {
            s.Add($"Button_Round_{name}", Props.Draw(136, 136, c => RoundButton(c, col, icon, false)));
            s.Add($"Button_Round_{name}_Pressed", Props.Draw(136, 136, c => RoundButton(c, col, icon, true)));
        }
        s.Add("Joystick_Background", Props.Draw(200, 200, JoystickBase));
        s.Add("Joystick_Handle", Props.Draw(96, 96, JoystickHandle));
        foreach (var (name, draw) in Icons()) s.Add("Icon_" + name, Props.Draw(64, 64, draw));
        s.Add("Logo", Props.Draw(640, 304, Logo));
        // The frame's round caps end at x = 4 + 20 = 24, which is the side border. The 40-pixel
        // progress bar has caps ending at 4 + 16 = 20, and the fills end theirs at the same 24 and
        // 20.
        s.Add("DashGauge_Frame", Props.Draw(256, 48, c => Gauge(c, true)), border: [24, 0, 24, 0]);
        s.Add("DashGauge_Fill", Props.Draw(256, 48, c => GaugeFill(c, H("FF8A2E"), H("FFD23F"))), border: [24, 0, 24, 0]);
        s.Add("ProgressBar_Frame", Props.Draw(256, 40, c => Gauge(c, false)), border: [20, 0, 20, 0]);
        s.Add("ProgressBar_Fill", Props.Draw(256, 40, c => GaugeFill(c, H("5FD06A"), H("B8F27A"))), border: [20, 0, 20, 0]);
        // 0.3 of 48 and 0.9 of 56 give about (14, 50), close to the foot of the pole in
        // ProgressGoal.
        s.Add("ProgressBar_Goal", Props.Draw(48, 56, ProgressGoal), 0.3f, 0.9f);
        s.Add("Badge", Props.Draw(32, 32, c => { Ink.Flat(c, Circle(16, 16, 11), H("FF4F5E"), 3); c.Fill(Circle(13, 12, 3), Rgba.White.WithAlpha(0.7f)); }));
        s.Add("Banner", Props.Draw(192, 80, Banner), border: [48, 0, 48, 0]);
        s.Add("Row", Props.Draw(64, 48, c => Row(c, H("FFFFFF"), H("E8DCC4"))), border: [20, 20, 20, 20]);
        s.Add("Row_Self", Props.Draw(64, 48, c => Row(c, H("FFE58A"), H("F2B833"))), border: [20, 20, 20, 20]);
        s.Add("Slider_Track", Props.Draw(128, 32, c => { var t = RoundRect(6, 8, 116, 16, 8); c.Fill(t.Grow(3), Ink.Line); c.Fill(t, H("5A4D7A")); }), border: [14, 0, 14, 0]);
        // Uses the same rectangle as the track, so it covers the track's face and leaves the
        // 3-pixel ink rim showing.
        s.Add("Slider_Fill", Props.Draw(128, 32, c => c.Fill(RoundRect(6, 8, 116, 16, 8), H("4FA8FF"))), border: [14, 0, 14, 0]);
        s.Add("Slider_Handle", Props.Draw(48, 48, c => { Ink.Part(c, Circle(24, 23, 17), H("FFFFFF"), 3.5f, 3); c.Fill(Circle(24, 23, 8), H("4FA8FF")); }));
        s.Add("Burst", Props.Draw(256, 256, Burst));
        s.Add("Transition_Mask", Props.Draw(256, 256, c => c.Fill(Circle(128, 128, 126), Rgba.White)));
        return s;
    }

    private static void Panel(Canvas c, Rgba face, Rgba inner)
    {
        var outer = RoundRect(6, 6, 84, 84, 24);
        c.Fill(RoundRect(6, 12, 84, 80, 24), H("1A1024").WithAlpha(0.25f));
        c.Fill(outer.Grow(4), Ink.Line);
        c.Fill(outer, face);
        c.Fill(RoundRect(16, 16, 64, 64, 16).Edge(3), inner);
        // Taking away a copy moved 6 pixels down leaves a light strip along the top edge only.
        c.Fill(outer.Minus(outer.Move(0, 6)), face.Tint(0.4f));
    }

    /// <summary>Soft rays behind a newly unlocked character or pet.</summary>
    private static void Burst(Canvas c)
    {
        var centre = new Vector2(128, 128);
        for (int i = 0; i < 12; i++)
        {
            // Rays start every 30 degrees and are 15 degrees wide, so the gaps are as wide as the
            // rays.
            float a0 = i * MathF.PI / 6, a1 = a0 + MathF.PI / 12;
            var ray = Polygon(128, 128, 128 + MathF.Cos(a0) * 128, 128 + MathF.Sin(a0) * 128, 128 + MathF.Cos(a1) * 128, 128 + MathF.Sin(a1) * 128);
            // Opacity falls in a straight line from 0.8 at the centre to 0 at 128 pixels; halfway,
            // at 64, it is 0.4.
            c.Fill(ray, p => H("FFF3A0").WithAlpha(0.8f * (1 - Vector2.Distance(p, centre) / 128)));
        }
        c.Fill(Circle(128, 128, 70), p => Rgba.White.WithAlpha(0.9f * (1 - Vector2.Distance(p, centre) / 70)));
    }

    private static void Banner(Canvas c)
    {
        // Ribbon ends fold behind the middle band.
        foreach (var flip in new[] { false, true })
        {
            var end = Polygon(4, 28, 44, 28, 44, 72, 4, 72, 18, 50);
            // Mirrors the left end about x = 96, the middle of the 192-pixel picture, so 4 becomes
            // 188 and 44 becomes 148.
            if (flip) end = end.FlipX(96);
            Ink.Flat(c, end, H("D9446A"), 3.5f);
        }
        // Painted after both ends, so it covers their inner parts. The ends reach 44 pixels in,
        // which keeps their shape within the 48-pixel side borders.
        var band = RoundRect(28, 10, 136, 52, 10);
        c.Fill(band.Grow(3.5f), Ink.Line);
        c.Fill(band, H("FF6F8E"));
        c.Fill(band.Minus(band.Move(0, 6)), H("FFA0B4"));
        c.Fill(band.Minus(band.Move(0, -6)), H("E0506F"));
    }

    private static void Row(Canvas c, Rgba face, Rgba edge)
    {
        var r = RoundRect(4, 4, 56, 40, 14);
        // The rim takes the caller's colour instead of ink. Corners end at 4 + 14 = 18, within the
        // 20-pixel border.
        c.Fill(r.Grow(2.5f), edge);
        c.Fill(r, face);
    }

    private static void Header(Canvas c)
    {
        var r = RoundRect(6, 6, 116, 48, 20);
        c.Fill(r.Grow(4), Ink.Line);
        c.Fill(r, H("FF6F8E"));
        c.Fill(r.Minus(r.Move(0, 5)), H("FF9DB2"));
        // Moving the copy up instead leaves a strip along the bottom edge, used as shade.
        c.Fill(r.Minus(r.Move(0, -6)), H("E0506F"));
    }

    private static void Button(Canvas c, Rgba face, bool pressed)
    {
        // top + drop is 12 in both states, so the lip stays put while the face moves from 4 to 10.
        // The strip of lip below the face shrinks from 8 pixels to 2.
        float drop = pressed ? 2 : 8, top = pressed ? 10 : 4;
        var lip = RoundRect(6, top + drop, 148, 62, 24);
        var body = RoundRect(6, top, 148, 62, 24);
        // Both ink rims go down before either colour. The lip then covers the lower rim of the
        // face, so no ink line divides the two.
        c.Fill(lip.Grow(4), Ink.Line);
        c.Fill(body.Grow(4), Ink.Line);
        c.Fill(lip, face.Shade(0.35f));
        c.Fill(body, face);
        c.Fill(RoundRect(16, top + 6, 128, 18, 9), face.Tint(0.45f));
    }

    /// <summary>
    /// The float each icon painter takes is a downward shift; RoundButton passes its own, so the
    /// icon moves with the face.
    /// </summary>
    private static (string, Rgba, Action<Canvas, float>)[] ActionButtons() =>
    [
        ("Punch", H("FF5C6C"), Fist),
        ("Dash", H("FF9A2E"), Flame),
        ("Squat", H("4FA8FF"), DownArrow),
        ("Jump", H("5FD06A"), UpArrow),
    ];

    private static void RoundButton(Canvas c, Rgba col, Action<Canvas, float> icon, bool pressed)
    {
        float dy = pressed ? 6 : 0;
        c.Fill(Circle(68, 74, 60), Ink.Line);
        // About 4 pixels of this darker disc show below the released face, whose rim ends at 124
        // against 128. Pressed, the rim reaches 130 and hides the disc.
        c.Fill(Circle(68, 72, 56), col.Shade(0.4f));
        var face = Circle(68, 64 + dy, 56);
        c.Fill(face.Grow(4), Ink.Line);
        // The gradient is fixed to the canvas and does not follow dy: lightened colour at y = 10,
        // full colour from 110 down.
        c.Fill(face, p => Rgba.Lerp(col.Tint(0.25f), col, Math.Clamp((p.Y - 10) / 100, 0, 1)));
        c.Fill(Ellipse(54, 34 + dy, 30, 14).Rotate(-20, 54, 34 + dy), Rgba.White.WithAlpha(0.45f));
        icon(c, dy);
    }

    private static void WhiteIcon(Canvas c, Shape s)
    {
        c.Fill(s.Grow(4), Ink.Line);
        c.Fill(s, Rgba.White);
    }

    private static void Fist(Canvas c, float dy)
    {
        // The two parts are joined before the outline is made, so the ink runs round them as one
        // shape with no line between.
        var fist = RoundRect(40, 44 + dy, 52, 42, 14).Union(RoundRect(30, 60 + dy, 22, 26, 10));
        WhiteIcon(c, fist);
        // Lines at x = 56, 68 and 80 split the block from 40 to 92 into four fingers.
        for (int i = 0; i < 3; i++) c.Fill(Capsule(56 + i * 12, 46 + dy, 56 + i * 12, 60 + dy, 1.6f), Ink.Line);
        c.Fill(Curve(3, 40, 66 + dy, 52, 64 + dy, 60, 72 + dy), Ink.Line);
    }

    private static void Flame(Canvas c, float dy)
    {
        var f = Blob(68, 24 + dy, 86, 48 + dy, 94, 72 + dy, 80, 96 + dy, 56, 96 + dy, 42, 74 + dy, 52, 54 + dy, 58, 64 + dy);
        WhiteIcon(c, f);
        c.Fill(Blob(68, 58 + dy, 78, 74 + dy, 72, 90 + dy, 62, 90 + dy, 58, 76 + dy), H("FFC23F"));
    }

    private static void DownArrow(Canvas c, float dy)
    {
        WhiteIcon(c, Polygon(56, 30 + dy, 80, 30 + dy, 80, 58 + dy, 98, 58 + dy, 68, 92 + dy, 38, 58 + dy, 56, 58 + dy).Blend(Circle(68, 80 + dy, 1), 1));
        // The bar starts 6 pixels under the arrow's tip, 98 against 92, and shifts with it.
        c.Fill(RoundRect(38, 98 + dy, 60, 6, 3), Ink.Line);
    }

    /// <summary>
    /// The points mirror about x = 68, half of the 136-pixel button: 100 and 36 are each 32 away.
    /// </summary>
    private static void UpArrow(Canvas c, float dy) =>
        WhiteIcon(c, Polygon(68, 28 + dy, 100, 62 + dy, 80, 62 + dy, 80, 96 + dy, 56, 96 + dy, 56, 62 + dy, 36, 62 + dy));

    private static void JoystickBase(Canvas c)
    {
        var ring = Circle(100, 100, 92);
        c.Fill(ring, H("1A1024").WithAlpha(0.35f));
        c.Fill(ring.Edge(6), Rgba.White.WithAlpha(0.8f));
        c.Fill(Circle(100, 100, 60).Edge(3), Rgba.White.WithAlpha(0.35f));
        foreach (var a in new[] { 0f, 90f, 180f, 270f })
        {
            // One triangle pointing right is turned about the centre in quarter turns. Its tip
            // lies 78 pixels out and its back 64, between the inner ring at 60 and the rim at 92.
            var tri = Polygon(178, 100, 164, 88, 164, 112).Rotate(a, 100, 100);
            c.Fill(tri, Rgba.White.WithAlpha(0.75f));
        }
    }

    private static void JoystickHandle(Canvas c)
    {
        var k = Circle(48, 46, 40);
        // This disc sits lower than the handle and reaches y = 92, 3 pixels past the handle's own
        // rim at 89, which thickens the outline at the bottom.
        c.Fill(Circle(48, 50, 42), Ink.Line);
        c.Fill(k.Grow(3), Ink.Line);
        c.Fill(k, p => Rgba.Lerp(H("FFFFFF"), H("D8DCE8"), Math.Clamp(p.Y / 90, 0, 1)));
        c.Fill(Ellipse(38, 30, 18, 9).Rotate(-20, 38, 30), Rgba.White);
        c.Fill(Circle(48, 46, 24).Edge(3), H("C8CCD8"));
    }

    /// <summary>
    /// Only builds the table; nothing is painted until a painter is called. Build puts Icon_ before
    /// each name and asks for 64 by 64 pictures, so the shapes are laid out around (32, 32).
    /// </summary>
    private static (string, Action<Canvas>)[] Icons() =>
    [
        ("Settings", c => { var g = Star(32, 32, 26, 20, 8, 0).Blend(Circle(32, 32, 21), 3).Minus(Circle(32, 32, 9)); Ink.Part(c, g, H("B8BCC8"), 3.5f, 3); }),
        ("Close", c => { var x = Capsule(18, 18, 46, 46, 7).Union(Capsule(46, 18, 18, 46, 7)); Ink.Part(c, Circle(32, 32, 27), H("FF5C6C"), 3.5f, 3); WhiteIconSmall(c, x); }),
        ("Back", c => { Ink.Part(c, Circle(32, 32, 27), H("4FA8FF"), 3.5f, 3); WhiteIconSmall(c, Polygon(14, 32, 32, 14, 32, 24, 48, 24, 48, 40, 32, 40, 32, 50)); }),
        ("Store", c =>
        {
            Ink.Part(c, RoundRect(10, 28, 44, 30, 6), H("FFF8E8"), 3.5f, 2);
            var awning = Polygon(6, 16, 58, 16, 60, 30, 4, 30);
            Ink.Part(c, awning, H("FF5C6C"), 3.5f, 0);
            // Stripes 8 pixels wide start at 13, 29 and 45, which leaves gaps of 8 between them.
            for (int i = 0; i < 3; i++) c.Fill(Rect(13 + i * 16, 16, 8, 14).Intersect(awning), Rgba.White);
            Ink.Part(c, RoundRect(26, 40, 12, 18, 3), H("4FA8FF"), 2.5f, 0);
        }),
        ("Play", c => { Ink.Part(c, Circle(32, 32, 27), H("5FD06A"), 3.5f, 3); WhiteIconSmall(c, Polygon(25, 18, 47, 32, 25, 46).Blend(Circle(30, 32, 1), 1)); }),
        ("Pause", c => { Ink.Part(c, Circle(32, 32, 27), H("FFC933"), 3.5f, 3); WhiteIconSmall(c, RoundRect(20, 19, 9, 26, 3).Union(RoundRect(35, 19, 9, 26, 3))); }),
        ("Lock", c =>
        {
            Ink.Part(c, Arc(32, 26, 12, 180, 360, 6).Union(Capsule(20, 26, 20, 32, 3)).Union(Capsule(44, 26, 44, 32, 3)), H("B8BCC8"), 3, 0);
            // The body starts at y = 30 and the shackle's legs run down past it, so painting the
            // body second hides their feet.
            Ink.Part(c, RoundRect(12, 30, 40, 28, 7), H("FFC933"), 3.5f, 3);
            c.Fill(Circle(32, 41, 4).Union(Capsule(32, 42, 32, 50, 2)), Ink.Line);
        }),
        ("Check", c => { Ink.Part(c, Circle(32, 32, 27), H("5FD06A"), 3.5f, 3); WhiteIconSmall(c, Stroke(8, new Vector2(18, 33), new(28, 43), new(46, 22))); }),
        ("Coin", c =>
        {
            Ink.Part(c, Circle(32, 32, 26), H("FFC933"), 3.5f, 4);
            c.Fill(Circle(32, 32, 18).Edge(3), H("E89E1E"));
            c.Fill(RoundRect(28, 20, 8, 24, 4), H("FFF1A8"));
        }),
        ("Ad", c =>
        {
            Ink.Part(c, RoundRect(6, 14, 52, 36, 10), H("B47CF2"), 3.5f, 3);
            c.Fill(Polygon(26, 22, 42, 32, 26, 42), Rgba.White);
        }),
        ("Arrow_Left", c => Arrow(c, false)),
        ("Arrow_Right", c => Arrow(c, true)),
        ("Paw", c =>
        {
            Ink.Part(c, Ellipse(32, 42, 14, 12), H("FF8FA8"), 3.5f, 2);
            foreach (var (x, y) in new[] { (14f, 28f), (25f, 17f), (39f, 17f), (50f, 28f) }) Ink.Part(c, Ellipse(x, y, 6, 7.5f), H("FF8FA8"), 3, 1.5f);
        }),
        ("Ping_Good", c => Ping(c, 3, H("5FD06A"))),
        ("Ping_Medium", c => Ping(c, 2, H("FFC933"))),
        ("Ping_Bad", c => Ping(c, 1, H("FF5C6C"))),
        ("Egg", c => Props.Egg(c, 32, 33, 0.8f, 0.8f)),
        ("Crown", c =>
        {
            Ink.Part(c, Polygon(8, 22, 20, 34, 32, 12, 44, 34, 56, 22, 52, 52, 12, 52), H("FFC933"), 3.5f, 3);
            // The jewels sit on the crown's three peaks, the middle one at y = 12 and the outer
            // two at 22; move them together with the polygon.
            foreach (var x in new[] { 8f, 32f, 56f }) Ink.Part(c, Circle(x, x == 32 ? 12 : 22, 4), H("FF5C6C"), 2, 0);
        }),
    ];

    private static void Arrow(Canvas c, bool right)
    {
        var a = Polygon(12, 32, 40, 8, 40, 22, 54, 22, 54, 42, 40, 42, 40, 56).Blend(Circle(30, 32, 1), 2);
        // The shape is mirrored before Ink.Part paints it, so both arrows go through the same
        // shading. The tip moves from x = 12 to 52.
        if (right) a = a.FlipX(32);
        Ink.Part(c, a, H("FFD23F"), 3.5f, 3);
    }

    private static void WhiteIconSmall(Canvas c, Shape s)
    {
        c.Fill(s.Grow(2.5f), Ink.Line);
        c.Fill(s, Rgba.White);
    }

    private static void Ping(Canvas c, int bars, Rgba col)
    {
        for (int i = 0; i < 3; i++)
        {
            // Each step adds 14 to the height and takes 14 from the top, so bars of 14, 28 and 42
            // pixels all stand on y = 58.
            var bar = RoundRect(8 + i * 17, 44 - i * 14, 13, 14 + i * 14, 4);
            // With bars = 2 the first two get the given colour and the third a translucent grey; 0
            // would leave all three grey.
            Ink.Flat(c, bar, i < bars ? col : H("8A8E9A").WithAlpha(0.6f), 3);
        }
    }

    private static void Gauge(Canvas c, bool dash)
    {
        int h = dash ? 48 : 40;
        var frame = RoundRect(4, 4, 248, h - 8, (h - 8) / 2f);
        c.Fill(frame.Grow(3), Ink.Line);
        c.Fill(frame, H("3A2F52"));
        c.Fill(RoundRect(10, 10, 236, h - 20, (h - 20) / 2f).Edge(2), H("5A4D7A"));
    }

    private static void GaugeFill(Canvas c, Rgba a, Rgba b)
    {
        // Gauge picks its height from a flag, while this reads the canvas, so both sprites of a
        // pair must be built at the same size. At 48 each has an inner shape 28 tall with radius
        // 14.
        int h = c.Height;
        var fill = RoundRect(10, 10, 236, h - 20, (h - 20) / 2f);
        c.Fill(fill, p => Rgba.Lerp(a, b, Math.Clamp(p.X / 256, 0, 1)));
        c.Fill(RoundRect(16, 12, 224, (h - 20) / 3f, 4), Rgba.White.WithAlpha(0.45f));
    }

    private static void ProgressGoal(Canvas c)
    {
        Ink.Part(c, Capsule(14, 8, 14, 52, 3), H("C8CCD6"), 3, 0);
        var flag = Polygon(16, 8, 44, 14, 16, 30);
        Ink.Part(c, flag, H("FF5C6C"), 3, 0);
    }

    // ---- Title -----------------------------------------------------------------------------

    private static void Logo(Canvas c)
    {
        var yolk = Letters("YOLK", 40, 34, 104, 16);
        var rush = Letters("RUSH", 70, 164, 104, 16);
        // Thick back outline with a drop, then the letter faces with a gloss band.
        foreach (var (word, face, rim) in new[] { (yolk, H("FFD23F"), H("FF9A2E")), (rush, H("FF6F8E"), H("D9446A")) })
        {
            // The layers must go from widest to narrowest. Growths of 14, 8 and 3 leave a 6-pixel
            // ink ring and a 5-pixel white ring, and the rim colour, moved down 5, shows only
            // beneath the face.
            c.Fill(word.Grow(14).Move(0, 8), Ink.Line);
            c.Fill(word.Grow(14), Ink.Line);
            c.Fill(word.Grow(8), Rgba.White);
            c.Fill(word.Grow(3).Move(0, 5), rim);
            c.Fill(word.Grow(3), face);
            c.Fill(word.Grow(3).Minus(word.Grow(3).Move(0, 10)), face.Tint(0.5f));
        }
        // The prize egg perched beside the title.
        Props.Egg(c, 566, 100, 1.1f, 1.1f);
    }

    /// <summary>A word of bold rounded stroke letters; cell width w per letter, stroke t.</summary>
    public static Shape Letters(string word, float x, float y, float h, float t)
    {
        // The word needs at least one character, because the result starts as null and only the
        // loop fills it.
        Shape? s = null;
        float cx = x;
        foreach (var ch in word)
        {
            var (g, adv) = Letter(ch, cx, y, h, t);
            s = s is null ? g : s.Union(g);
            // The step differs by letter. With h = 104 and t = 16 an O moves on by 74.88 + 41.6 =
            // 116.48, an L by only about 101.5.
            cx += adv;
        }
        return s!;
    }

    private static (Shape, float) Letter(char ch, float x, float y, float h, float t)
    {
        // y grows downwards, so b is the foot of the letter and m its middle.
        float w = h * 0.72f, b = y + h, m = y + h / 2;
        Vector2 V(float px, float py) => new(px, py);
        // Only the capitals listed have a shape; other characters, lower case included, give a dot
        // of radius 0.1 and a step of w. Curved letters depend on arcs that meet their neighbours:
        // the bowl of R, with radius h / 4, runs from the top to m, where the leg begins, and the
        // two arcs of S meet at (x + w / 2, m).
        return ch switch
        {
            'Y' => (Stroke(t * 2, V(x, y), V(x + w / 2, m), V(x + w, y)).Union(Stroke(t * 2, V(x + w / 2, m), V(x + w / 2, b))), w + t * 2.6f),
            'O' => (Ellipse(x + w / 2, m, w / 2, h / 2).Edge(t * 2), w + t * 2.6f),
            'L' => (Stroke(t * 2, V(x, y), V(x, b), V(x + w * 0.8f, b)), w * 0.8f + t * 2.6f),
            'K' => (Stroke(t * 2, V(x, y), V(x, b)).Union(Stroke(t * 2, V(x + w, y), V(x + 2, m), V(x + w, b))), w + t * 2.6f),
            'R' => (Stroke(t * 2, new[] { V(x, b), V(x, y), V(x + w * 0.55f, y) }.Concat(HeldObjects.ArcPoints(x + w * 0.55f, y + h * 0.25f, h * 0.25f, -90, 90)).Concat(new[] { V(x, m), V(x + w * 0.5f, m), V(x + w, b) }).ToArray()), w + t * 2.6f),
            'U' => (Stroke(t * 2, new[] { V(x, y), V(x, b - w / 2) }.Concat(HeldObjects.ArcPoints(x + w / 2, b - w / 2, w / 2, 180, 0)).Concat(new[] { V(x + w, y) }).ToArray()), w + t * 2.6f),
            'S' => (Stroke(t * 2, HeldObjects.ArcPoints(x + w / 2, y + h * 0.25f, h * 0.25f, -10, -270).Concat(HeldObjects.ArcPoints(x + w / 2, y + h * 0.75f, h * 0.25f, -90, 170)).ToArray()), w + t * 2.6f),
            'H' => (Stroke(t * 2, V(x, y), V(x, b)).Union(Stroke(t * 2, V(x + w, y), V(x + w, b))).Union(Stroke(t * 2, V(x, m), V(x + w, m))), w + t * 2.6f),
            _ => (Circle(x, y, 0.1f), w),
        };
    }
}
