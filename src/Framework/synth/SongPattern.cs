/*
 * Turns one bar of pattern text into timed steps for the sequencer. Parse cuts the bar at
 * whitespace and hands the tokens to ParseToken, which maps rests, holds and hits directly and
 * sends note names to NoteFrequency. SynthDescription.Validate runs Parse to reject bad patterns
 * early, and Synthesizer runs it again to get the steps it plays.
 */
using System.Globalization;

namespace Orvane;

/// <summary>Parses one bar of a track's pattern into steps.</summary>
public static class SongPattern
{
    public const float HIT_VELOCITY = 0.7f;
    public const float ACCENT_VELOCITY = 1f;

    /// <summary>One step: null pitches for a rest, an empty array for a hold, otherwise the frequencies to strike (0 = the instrument's own).</summary>
    public readonly record struct Step(float[]? Frequencies, float Velocity, bool IsHold);

    public static Step[] Parse(string bar, int stepsPerBar, string where)
    {
        // A null bar counts as empty text, so it has zero steps and fails the length check like a
        // bar that is too short.
        var tokens = (bar ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length != stepsPerBar)
            throw new SynthFormatException($"{where}: has {tokens.Length} steps, a bar needs {stepsPerBar}");
        var steps = new Step[tokens.Length];
        for (var i = 0; i < tokens.Length; i++)
            steps[i] = ParseToken(tokens[i], $"{where} step {i + 1}");
        return steps;
    }

    private static Step ParseToken(string token, string where)
    {
        switch (token)
        {
            case ".":
                return new Step(null, 0f, false);
            case "-":
                return new Step([], 0f, true);
            case "x":
                return new Step([0f], HIT_VELOCITY, false);
            case "X":
                return new Step([0f], ACCENT_VELOCITY, false);
        }
        // "C4+E4" strikes two notes in one step. An empty part, as in "C4+", reaches NoteFrequency
        // and throws there.
        var notes = token.Split('+');
        var frequencies = new float[notes.Length];
        for (var i = 0; i < notes.Length; i++)
            frequencies[i] = NoteFrequency(notes[i], where);
        return new Step(frequencies, 1f, false);
    }

    /// <summary>"A4" = 440 Hz; sharps with '#', flats with 'b'; octaves -1..9.</summary>
    public static float NoteFrequency(string note, string where)
    {
        if (note.Length >= 2)
        {
            int semitone = char.ToUpperInvariant(note[0]) switch
            {
                'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100,
            };
            var rest = note.AsSpan(1);
            // An accidental is taken only if something follows it to serve as the octave. Unknown
            // letters start at -100, so a sharp or flat cannot lift them past the -50 test.
            if (rest.Length > 1 && rest[0] == '#') { semitone++; rest = rest[1..]; }
            else if (rest.Length > 1 && rest[0] == 'b') { semitone--; rest = rest[1..]; }
            if (semitone > -50 && int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) && octave is >= -1 and <= 9)
            {
                // C4 gives 12 * 5 + 0 = 60 and A4 gives 69, the 440 Hz reference. Cb4 gives 59,
                // the same pitch as B3.
                var midi = 12 * (octave + 1) + semitone;
                return 440f * MathF.Pow(2f, (midi - 69) / 12f);
            }
        }
        throw new SynthFormatException($"{where}: '{note}' is not a note (expected e.g. C4, F#3, Bb2), '.', '-', 'x' or 'X'");
    }
}
