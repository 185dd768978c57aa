namespace Orvane;

/// <summary>A named re-voicing of a base sound: transposed, brighter or darker, optionally another wave.</summary>
public sealed class SoundVariant
{
    public string Name { get; set; } = "";
    /// <summary>Frequency factor of every pitched layer.</summary>
    public float Pitch { get; set; } = 1f;
    /// <summary>Factor on every low-pass cutoff.</summary>
    public float Brightness { get; set; } = 1f;
    /// <summary>Replaces the wave of every layer that is not noise.</summary>
    public Waveform? Wave { get; set; }
    /// <summary>Vibrato depth in semitones added to every pitched layer (a wobbly voice).</summary>
    public float Wobble { get; set; }
}
