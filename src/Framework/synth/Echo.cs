namespace Orvane;

/// <summary>A feedback delay. <see cref="Time"/> is seconds for effects and beats for music tracks.</summary>
public sealed class Echo
{
    public float Time { get; set; } = 0.25f;
    public float Feedback { get; set; } = 0.35f;
    public float Mix { get; set; } = 0.3f;

    internal void Validate(string where)
    {
        if (!(Time > 0f && Time <= 4f) || !(Feedback >= 0f && Feedback < 0.95f) || !(Mix >= 0f && Mix <= 1f))
            throw new SynthFormatException($"{where}: echo needs Time within 0..4, Feedback within 0..0.95 and Mix within 0..1");
    }
}
