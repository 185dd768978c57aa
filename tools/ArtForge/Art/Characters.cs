/*
 * Turns the table of racers into the sprites of the Characters sheet. Build walks All and, for
 * each design, adds a body, a held object, one face per FACES entry, a squat and an icon, all
 * named from the design's Name. Body, face and object are separate layers in the same 128-pixel
 * frame, so they stack without offsets. Squat and Icon instead bake body or head and face into one
 * picture.
 */
using ArtForge.Atlas;
using ArtForge.Raster;
using static ArtForge.Art.SpeciesSet;

namespace ArtForge.Art;

/// <summary>
/// Species supplies the shapes and face layout, Look the colours and variant, so two racers can
/// share a species class; Badge fills the disc behind the icon's head.
/// </summary>
public sealed record CharacterDesign(string Name, Species Species, CharacterLook Look, HeldObject Held, Rgba Badge);

/// <summary>Every racer, named exactly as the game's character types, in their order.</summary>
public static class Characters
{
    public const int SIZE = 128, ICON = 56;
    /// <summary>
    /// Used both as sprite name endings and, by index, as Expression values, so the order must
    /// match that enum. Squat is absent because it is baked into its own sprite.
    /// </summary>
    public static readonly string[] FACES = ["Normal", "Attack", "Dash", "Dizzy", "Jump"];

    private static Rgba H(string hex) => Rgba.Hex(hex);

    /// <summary>
    /// Name becomes the prefix of each sprite name, so renaming an entry renames its sprites.
    /// </summary>
    public static readonly CharacterDesign[] All =
    [
        new("Alpace", new Alpaca(), new(H("F4E2C1"), H("FFF7E8"), H("F4E2C1"), H("8C6A4E")), HeldObject.Flower, H("9ED8F0")),
        new("Chicken", new Chicken(), new(H("FFFDF7"), H("FFF1D6"), H("F2433A"), H("FFA62B")), HeldObject.Corn, H("FFE38A")),
        new("Cat", new Cat(), new(H("F7A24B"), H("FFF3E0"), H("F7A24B"), H("C8702C")), HeldObject.Fish, H("B5E6A8")),
        new("Koala", new Koala(), new(H("A9B1C0"), H("EEF0F5"), H("E8443A"), H("6E7686")), HeldObject.Leaf, H("C8F0D8")),
        new("PinkAlpace", new Alpaca(), new(H("F7AFCB"), H("FFE1EC"), H("F7AFCB"), H("A8577A")), HeldObject.HeartLollipop, H("FFD6E6")),
        new("BlackChicken", new Chicken(), new(H("3F3B4C"), H("5A566B"), H("F2433A"), H("FFA62B")), HeldObject.Chili, H("C9C2E8")),
        new("CalicoCat", new Cat(), new(H("FFF8EE"), H("FFFFFF"), H("F29B45"), H("4A4048"), "Calico"), HeldObject.Yarn, H("FFD9A8")),
        new("HiphopKoala", new Koala(), new(H("A9B1C0"), H("EEF0F5"), H("E83A5E"), H("6E7686"), "Hiphop"), HeldObject.Microphone, H("FFB3C6")),
        new("Dinosaur", new Dinosaur(), new(H("62C5E6"), H("DDF4FA"), H("FFC93C"), H("2F8FB3")), HeldObject.Drumstick, H("FFE7A3")),
        new("Pig", new Pig(), new(H("F9AFC0"), H("FFE0E8"), H("F9AFC0"), H("EE8AA2")), HeldObject.Apple, H("FFE0E8")),
        new("Dog", new Dog(), new(H("E3AA6E"), H("FFF5E6"), H("E3AA6E"), H("8E5A36")), HeldObject.Bone, H("BFE3FF")),
        new("Hotdog", new Hotdog(), new(H("E0553A"), H("E0553A"), H("FFD21F"), H("8A4B2A")), HeldObject.Mustard, H("FFE9A8")),
        new("Penguin", new Penguin(), new(H("33406A"), H("FFFDF7"), H("FFA22B"), H("FFA22B")), HeldObject.Popsicle, H("BDEBFF")),
        new("Quibb", new Quibb(), new(H("8F7DF2"), H("B9AEFF"), H("FFB3E0"), H("5B4BB8")), HeldObject.StarWand, H("D9D2FF")),
        new("Bear", new Bear(), new(H("A8673E"), H("E8BE8F"), H("A8673E"), H("6E3F22")), HeldObject.HoneyPot, H("FFE29A")),
        new("Bluedog", new Dog(), new(H("79AEEE"), H("F2F8FF"), H("79AEEE"), H("3D62B5")), HeldObject.TennisBall, H("D4F5B0")),
        new("RedPenguin", new Penguin(), new(H("D8473C"), H("FFFDF7"), H("FFA22B"), H("FFA22B")), HeldObject.IceCream, H("FFD0CC")),
        new("HumanQuibb", new Quibb(), new(H("F8CBA6"), H("FFE2CC"), H("D49A7A"), H("6B4630"), "Human"), HeldObject.Briefcase, H("CFE3FA")),
        new("YellowPig", new Pig(), new(H("FAD961"), H("FFF1B8"), H("FAD961"), H("EDB23A")), HeldObject.Banana, H("FFF1B8")),
        new("GreenDinosaur", new Dinosaur(), new(H("7DCB58"), H("E6F6D2"), H("F28A3B"), H("4C9A32")), HeldObject.Watermelon, H("FFD2B0")),
        new("TeddyBear", new Bear(), new(H("DDAE78"), H("F7DDB5"), H("E8435A"), H("9E6B3C"), "Teddy"), HeldObject.CandyCane, H("FFD0DA")),
    ];

    public static Canvas Body(CharacterDesign d) { var c = new Canvas(SIZE, SIZE); d.Species.DrawBody(c, d.Look); return c; }

    public static Canvas Face(CharacterDesign d, Expression e)
    {
        var c = new Canvas(SIZE, SIZE);
        CharacterFaces.Draw(c, d.Species.Face, e);
        // The stars are part of the face layer, so they appear and vanish with the dizzy
        // expression. The middle one has its tip at y = 1, leaving almost no room above.
        if (e == Expression.Dizzy)
            foreach (var (x, y, r) in new[] { (36f, 14f, 6f), (60f, 6f, 5f), (84f, 14f, 6f) })
                Ink.Part(c, Shapes.Star(x, y, r, r * 0.45f, 5), Rgba.Hex("FFD93B"), w: 2, shade: 1);
        return c;
    }

    public static Canvas Object(CharacterDesign d) { var c = new Canvas(SIZE, SIZE); HeldObjects.Draw(c, d.Held, d.Look.Main); return c; }

    /// <summary>The crouch: the standing figure squashed onto its feet, straining.</summary>
    public static Canvas Squat(CharacterDesign d)
    {
        var c = new Canvas(SIZE, SIZE);
        const float sx = 1.14f, sy = 0.76f, px = 64, py = 122;
        // The offsets keep the point (64, 122) between the feet fixed while the rest scales around
        // it: the head centre at y = 52 moves to 122 - 0.76 * 70 = 68.8. Widening by 1.14 pushes
        // anything outside roughly x = 8 to 120 off the canvas.
        c.PushTransform(px - sx * px, py - sy * py, sx, sy);
        d.Species.DrawBody(c, d.Look);
        CharacterFaces.Draw(c, d.Species.Face, Expression.Squat);
        c.PopTransform();
        return c;
    }

    public static Canvas Icon(CharacterDesign d)
    {
        var c = new Canvas(ICON, ICON);
        const float cx = ICON / 2f, cy = ICON / 2f, r = ICON / 2f - 3;
        var disc = Shapes.Circle(cx, cy, r);
        Ink.Flat(c, disc, d.Badge, 2.5f);
        // The scaled head reaches about y = 54.4 while the disc ends at 53, so the clip trims the
        // chin to the circle.
        c.PushClip(disc.Grow(-1));
        const float s = 0.68f;
        // Places the standard head centre (HX, HY) at (29, 34), slightly right of and below the
        // middle. A species that overrides Head is still positioned by these constants.
        c.PushTransform(cx - Species.HX * s + 1, cy + 6 - Species.HY * s, s, s);
        d.Species.DrawHead(c, d.Look);
        CharacterFaces.Draw(c, d.Species.Face, Expression.Normal);
        // Undone in reverse order of the pushes: transform first, then clip.
        c.PopTransform();
        c.PopClip();
        // The rims follow the clip's removal because the dark one is built on the disc grown by
        // 1.5, outside the clipped area.
        c.Fill(disc.Edge(3), Rgba.White);
        c.Fill(disc.Grow(1.5f).Edge(2.5f), Ink.Line);
        return c;
    }

    public static Sheet Build()
    {
        var sheet = new Sheet("Characters", 2048);
        foreach (var d in All)
        {
            sheet.Add(d.Name + "_Body", Body(d));
            sheet.Add(d.Name + "_Object", Object(d));
            // The cast relies on FACES and Expression agreeing: i = 2 names the sprite Dash and
            // draws Expression.Dash.
            for (int i = 0; i < FACES.Length; i++) sheet.Add(d.Name + "_Face_" + FACES[i], Face(d, (Expression)i));
            sheet.Add(d.Name + "_Squat", Squat(d));
            sheet.Add(d.Name + "_Icon", Icon(d));
        }
        return sheet;
    }
}
