namespace Orvane;

/// <summary>
/// One instrument line of a song. Each pattern is one bar of space-separated steps:
/// a note ("C4", "F#3", "Bb2"), a chord ("C4+E4+G4"), "x" / "X" (a hit at the instrument's
/// own pitch, soft / accented), "-" (hold the previous note) or "." (rest).
/// </summary>
public sealed class SongTrack
{
    public string Name { get; set; } = "";
    public SynthVoice Instrument { get; set; } = new();
    public float Volume { get; set; } = 1f;
    /// <summary>Share of a note's step span that is held before the release starts.</summary>
    public float Gate { get; set; } = 0.85f;
    public List<string> Patterns { get; set; } = new();
    /// <summary>Which pattern plays in each bar; empty plays the patterns in order. Repeats to fill the song.</summary>
    public List<int> Order { get; set; } = new();
    public Echo? Echo { get; set; }
}
