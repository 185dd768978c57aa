using ArtForge.Raster;

namespace ArtForge.Art;

/// <summary>Where a character's face sits and how it is drawn on top of the head.</summary>
public sealed record FaceSpec(float EyeLX, float EyeLY, float EyeRX, float EyeRY, float MouthX, float MouthY,
    float EyeSize = 1f, bool EyeRing = false, bool Beak = false, Rgba? BeakColour = null, bool Cheeks = true);

/// <summary>The colours of one character; variants share a species and differ here.</summary>
public sealed record CharacterLook(Rgba Main, Rgba Belly, Rgba Accent, Rgba Dark, string Variant = "");

/// <summary>
/// A character design, drawn facing left in a 128x128 frame with the feet on y = 122.
/// The body, face and held object frames are drawn to stack at the same position.
/// </summary>
public abstract class Species
{
    public const float HX = 58, HY = 52, HRX = 33, HRY = 30;
    public const float BX = 66, BY = 96, BRX = 24, BRY = 21;

    public virtual Shape Head => Shapes.Ellipse(HX, HY, HRX, HRY);
    public virtual Shape Body => Shapes.Ellipse(BX, BY, BRX, BRY);
    public virtual FaceSpec Face => new(41, 51, 63, 50, 49, 65);

    /// <summary>Tail, back ear, back arm: everything behind the body.</summary>
    public virtual void Back(Canvas c, CharacterLook l) { }
    /// <summary>Ears and other parts behind the head but in front of the body.</summary>
    public virtual void BehindHead(Canvas c, CharacterLook l) { }
    public virtual void BodyDetails(Canvas c, CharacterLook l) =>
        Ink.Inside(c, Shapes.Ellipse(BX - 4, BY + 4, 15, 14), Body, l.Belly);
    public virtual void HeadDetails(Canvas c, CharacterLook l) { }
    /// <summary>Accessories worn on top of everything (caps, bows).</summary>
    public virtual void Front(Canvas c, CharacterLook l) { }

    public virtual void Feet(Canvas c, CharacterLook l, bool back)
    {
        if (back) Ink.Part(c, Shapes.Ellipse(80, 116, 10, 6), l.Dark.Shade(0.1f), shade: 2);
        else Ink.Part(c, Shapes.Ellipse(54, 117, 11, 6), l.Dark, shade: 2);
    }

    public virtual void BackArm(Canvas c, CharacterLook l) =>
        Ink.Part(c, Shapes.Capsule(86, 88, 93, 99, 6.5f), l.Main.Shade(0.1f), shade: 2);

    /// <summary>The whole standing body without face or held object.</summary>
    public void DrawBody(Canvas c, CharacterLook l)
    {
        Feet(c, l, back: true);
        Back(c, l);
        BackArm(c, l);
        Ink.Part(c, Body, l.Main);
        BodyDetails(c, l);
        Feet(c, l, back: false);
        BehindHead(c, l);
        Ink.Part(c, Head, l.Main, shade: 6);
        HeadDetails(c, l);
        Front(c, l);
    }

    /// <summary>Head only, for the round progress icon.</summary>
    public void DrawHead(Canvas c, CharacterLook l)
    {
        BehindHead(c, l);
        Ink.Part(c, Head, l.Main, shade: 6);
        HeadDetails(c, l);
        Front(c, l);
    }
}
