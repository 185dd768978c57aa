namespace Orvane;

/// <summary>
/// A sound kept as data: either an effect (<see cref="Layers"/> mixed at their start times)
/// or a song (<see cref="Tracks"/> sequenced at <see cref="Tempo"/>). Rendered by <see cref="Synthesizer"/>.
/// </summary>
public sealed class SynthDescription
{
    /// <summary>The rendered sound is scaled so that its largest sample has this magnitude.</summary>
    public float Peak { get; set; } = 0.8f;
    public int Seed { get; set; } = 1;
    public List<SynthVoice> Layers { get; set; } = new();
    public Echo? Echo { get; set; }

    public float Tempo { get; set; } = 120f;
    public int StepsPerBeat { get; set; } = 4;
    public int BeatsPerBar { get; set; } = 4;
    public int Bars { get; set; } = 4;
    /// <summary>Delay of every second step as a share of a step (0 = straight, 0.33 = shuffle).</summary>
    public float Swing { get; set; }
    /// <summary>Looping songs wrap their release tails to the start so the loop point is seamless.</summary>
    public bool Loop { get; set; } = true;
    public List<SongTrack> Tracks { get; set; } = new();

    public bool IsSong => Tracks.Count > 0;

    public int StepsPerBar => StepsPerBeat * BeatsPerBar;

    public float StepSeconds => 60f / Tempo / StepsPerBeat;

    public void Validate(string name)
    {
        if (!(Peak > 0f && Peak <= 0.99f))
            throw new SynthFormatException($"{name}: Peak must be within 0..0.99");
        if (Layers == null || Tracks == null)
            throw new SynthFormatException($"{name}: Layers and Tracks must be lists");
        if (Layers.Count == 0 == (Tracks.Count == 0))
            throw new SynthFormatException($"{name}: give either Layers (an effect) or Tracks (a song), not both or neither");
        Echo?.Validate(name);
        for (var i = 0; i < Layers.Count; i++)
        {
            if (Layers[i] == null)
                throw new SynthFormatException($"{name}: Layers[{i}] is null");
            Layers[i].Validate($"{name}: Layers[{i}]", asInstrument: false);
        }
        if (!IsSong)
            return;
        if (!(Tempo >= 30f && Tempo <= 300f) || StepsPerBeat is < 1 or > 8 || BeatsPerBar is < 1 or > 8 || Bars is < 1 or > 128)
            throw new SynthFormatException($"{name}: Tempo 30..300, StepsPerBeat 1..8, BeatsPerBar 1..8 and Bars 1..128 are required");
        if (!(Swing >= 0f && Swing < 0.5f))
            throw new SynthFormatException($"{name}: Swing must be within 0..0.5");
        for (var i = 0; i < Tracks.Count; i++)
        {
            var track = Tracks[i];
            var where = $"{name}: track {i} '{track?.Name}'";
            if (track == null || track.Instrument == null || track.Patterns == null || track.Order == null)
                throw new SynthFormatException($"{where} needs an Instrument and Patterns");
            track.Instrument.Validate(where, asInstrument: true);
            track.Echo?.Validate(where);
            if (track.Patterns.Count == 0)
                throw new SynthFormatException($"{where} has no patterns");
            if (!(track.Volume >= 0f && track.Volume <= 4f) || !(track.Gate > 0f && track.Gate <= 1f))
                throw new SynthFormatException($"{where}: Volume 0..4 and Gate 0..1 are required");
            foreach (var index in track.Order)
            {
                if (index < 0 || index >= track.Patterns.Count)
                    throw new SynthFormatException($"{where}: Order names pattern {index}, which does not exist");
            }
            for (var p = 0; p < track.Patterns.Count; p++)
                SongPattern.Parse(track.Patterns[p], StepsPerBar, $"{where} pattern {p}");
        }
    }
}
