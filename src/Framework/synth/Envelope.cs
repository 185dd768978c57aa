namespace Orvane;

/// <summary>
/// Attack, decay, sustain, release. The note is held for its own length; the release
/// follows it, so a voice sounds for length + <see cref="Release"/>.
/// </summary>
public sealed class Envelope
{
    public float Attack { get; set; } = 0.005f;
    public float Decay { get; set; } = 0.05f;
    public float Sustain { get; set; } = 0.7f;
    public float Release { get; set; } = 0.05f;

    /// <summary>Level at <paramref name="t"/> seconds after note-on for a note held <paramref name="held"/> seconds.</summary>
    public float Level(float t, float held)
    {
        if (t < 0f)
            return 0f;
        if (t < held)
            return HeldLevel(t);
        var fromRelease = t - held;
        if (Release <= 0f || fromRelease >= Release)
            return 0f;
        // Release from wherever the held part had got to, so short notes do not click.
        return HeldLevel(held) * (1f - fromRelease / Release);
    }

    private float HeldLevel(float t)
    {
        if (Attack > 0f && t < Attack)
            return t / Attack;
        t -= Math.Max(Attack, 0f);
        if (Decay > 0f && t < Decay)
            return 1f + (Sustain - 1f) * (t / Decay);
        return Sustain;
    }

    internal void Validate(string where)
    {
        if (!(Attack >= 0f) || !(Decay >= 0f) || !(Release >= 0f) || !(Sustain >= 0f && Sustain <= 1f))
            throw new SynthFormatException($"{where}: envelope times must be >= 0 and Sustain within 0..1");
    }
}
