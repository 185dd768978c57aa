namespace Orvane;

/// <summary>
/// One oscillator layer: a wave with an envelope, an optional pitch sweep, arpeggio steps,
/// vibrato and one-pole filters. Used as an effect layer and as a music instrument.
/// </summary>
public sealed class SynthVoice
{
    public Waveform Wave { get; set; } = Waveform.Sine;
    /// <summary>Start pitch in Hz. For noise, a positive value holds each random sample for 1/Frequency s (a grainier noise).</summary>
    public float Frequency { get; set; } = 440f;
    /// <summary>Pitch reached at the end of the sweep; 0 keeps the pitch.</summary>
    public float FrequencyEnd { get; set; }
    /// <summary>Length of the sweep in seconds; 0 sweeps over the whole held length.</summary>
    public float SweepTime { get; set; }
    /// <summary>Exponential sweeps sound even across octaves; linear ones are for small glides.</summary>
    public bool LinearSweep { get; set; }
    /// <summary>Semitone offsets played one after another, each for <see cref="StepTime"/> seconds (the last one holds).</summary>
    public List<float> Steps { get; set; } = new();
    public float StepTime { get; set; } = 0.08f;
    public float VibratoRate { get; set; }
    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; set; }
    /// <summary>Pulse width of the square wave, 0..1.</summary>
    public float Duty { get; set; } = 0.5f;
    /// <summary>A second oscillator this many cents above the first (0 = none): a cheap chorus.</summary>
    public float Detune { get; set; }
    /// <summary>One-pole low-pass cutoff in Hz (0 = off).</summary>
    public float LowPass { get; set; }
    /// <summary>Low-pass cutoff reached at the end of the held length (0 = constant cutoff).</summary>
    public float LowPassEnd { get; set; }
    /// <summary>One-pole high-pass cutoff in Hz (0 = off).</summary>
    public float HighPass { get; set; }
    public Envelope Envelope { get; set; } = new();
    public float Volume { get; set; } = 1f;

    // Effect layers only: when the layer starts, how long it is held, and how often it repeats.
    public float Start { get; set; }
    public float Length { get; set; } = 0.2f;
    public int Repeat { get; set; } = 1;
    public float RepeatInterval { get; set; } = 0.1f;
    /// <summary>Volume factor applied per repeat (1 = all equal, below 1 fades, above 1 builds).</summary>
    public float RepeatGain { get; set; } = 1f;
    /// <summary>Pitch factor applied per repeat.</summary>
    public float RepeatPitch { get; set; } = 1f;

    internal void Validate(string where, bool asInstrument)
    {
        if (Wave != Waveform.Noise && !(Frequency > 0f && Frequency < 20000f))
            throw new SynthFormatException($"{where}: Frequency must be within 0..20000 Hz");
        if (Wave == Waveform.Noise && !(Frequency >= 0f))
            throw new SynthFormatException($"{where}: Frequency of noise must be >= 0");
        if (!(FrequencyEnd >= 0f && FrequencyEnd < 20000f))
            throw new SynthFormatException($"{where}: FrequencyEnd must be within 0..20000 Hz");
        if (!(Volume >= 0f && Volume <= 4f))
            throw new SynthFormatException($"{where}: Volume must be within 0..4");
        if (!(Duty > 0f && Duty < 1f))
            throw new SynthFormatException($"{where}: Duty must be within 0..1");
        if (!(LowPass >= 0f) || !(LowPassEnd >= 0f) || !(HighPass >= 0f))
            throw new SynthFormatException($"{where}: filter cutoffs must be >= 0");
        if (!(StepTime > 0f) || !(SweepTime >= 0f) || !(VibratoRate >= 0f))
            throw new SynthFormatException($"{where}: StepTime must be > 0, SweepTime and VibratoRate >= 0");
        if (Envelope == null)
            throw new SynthFormatException($"{where}: Envelope must not be null");
        Envelope.Validate(where);
        if (asInstrument)
            return;
        if (!(Start >= 0f) || !(Length > 0f) || !(RepeatInterval >= 0f))
            throw new SynthFormatException($"{where}: Start must be >= 0, Length > 0, RepeatInterval >= 0");
        if (Repeat < 1 || Repeat > 256)
            throw new SynthFormatException($"{where}: Repeat must be within 1..256");
        if (!(RepeatGain > 0f) || !(RepeatPitch > 0f))
            throw new SynthFormatException($"{where}: RepeatGain and RepeatPitch must be > 0");
    }
}
