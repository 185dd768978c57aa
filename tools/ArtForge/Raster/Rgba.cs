/*
 * Holds the colour value used for drawing, with parsing, blending and the darker and lighter
 * variants, which both go through Lerp and keep the alpha of the source.
 */
namespace ArtForge.Raster;

/// <summary>A straight-alpha colour with float channels in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex)
    {
        // Six digits give an opaque colour and eight add alpha; fewer than six make Substring
        // throw.
        var h = hex.TrimStart('#');
        float C(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        return new Rgba(C(0), C(2), C(4), h.Length >= 8 ? C(6) : 1f);
    }

    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Darker and slightly more saturated, the way cel shading reads best.</summary>
    public Rgba Shade(float amount = 0.18f)
    {
        var dark = new Rgba(R * R * 0.85f, G * G * 0.85f, B * B * 0.95f, A);
        // The default gives a weight of 0.18 * 2.2 = 0.396, so red 0.5 becomes about 0.386.
        return Lerp(this, dark, amount * 2.2f) with { A = A };
    }

    public Rgba Tint(float amount = 0.35f) => Lerp(this, White with { A = A }, amount);
}
