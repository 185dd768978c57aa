/*
 * Renders short sound descriptions and songs in memory and judges the float samples by
 * measurement: length, peak, zero crossings and energy. Tone, Effect and Song build the input,
 * Synthesizer.Render turns it into samples, and ZeroCrossings and Peak reduce those to numbers
 * that can be bounded. The envelope, note names, JSON parsing, variants and WAV output are checked
 * directly, without rendering. The tests share no mutable state, so each stands alone.
 */
using System.Buffers.Binary;
using Orvane;

public class SynthesizerTests
{
    /// <summary>
    /// Turns seconds into sample counts: SR / 20 is 0.05 s, SR / 10 is 0.1 s.
    /// </summary>
    private const int SR = Synthesizer.SAMPLE_RATE;

    /// <summary>
    /// Length is the held time and the release comes after it, so the default voice sounds for 0.2
    /// + 0.05 = 0.25 s. Attack and decay are over after 0.025 s, which is why windows that begin at
    /// 0.05 s see a steady level.
    /// </summary>
    private static SynthVoice Tone(Waveform wave = Waveform.Sine, float frequency = 440f, float length = 0.2f,
        float release = 0.05f) => new()
    {
        Wave = wave,
        Frequency = frequency,
        Length = length,
        Envelope = new Envelope { Attack = 0.005f, Decay = 0.02f, Sustain = 0.8f, Release = release },
    };

    private static SynthDescription Effect(params SynthVoice[] layers) => new() { Layers = layers.ToList() };

    /// <summary>
    /// Estimates pitch without a spectrum: a tone crosses zero twice per cycle, so 440 Hz over 0.1
    /// s gives about 88. Only signs count, so loudness and peak scaling do not matter. Zero is
    /// taken as positive, and fewer than two samples give 0.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0f) != (s[i] < 0f))
                n++;
        return n;
    }

    /// <summary>
    /// Takes the absolute value, so a negative extreme counts too. Max throws on an empty array.
    /// </summary>
    private static float Peak(float[] s) => s.Max(MathF.Abs);

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void EffectsAreDeterministicNormalisedAndSizedByTheirLayers(Waveform wave)
    {
        // This layer ends at 0.65 s and the first at 0.25 s, so the total length must come from
        // the layer that ends last, not from the first or from a sum.
        var late = Tone(wave, 300f, 0.3f, 0.1f);
        late.Start = 0.25f;
        var description = Effect(Tone(wave), late);
        description.Peak = 0.7f;

        // Two renders of one description must match sample for sample, Noise included, so noise
        // may not depend on a generator that carries on between calls.
        var a = Synthesizer.Render(description);
        var b = Synthesizer.Render(description);

        Assert.Equal(a, b);
        Assert.Equal(0.7f, Peak(a), 3);
        // start 0.25 + held 0.3 + release 0.1, known before rendering.
        Assert.InRange(a.Length, (int)(0.649f * SR), (int)(0.651f * SR));
        // The range above allows 1 ms either way; the count given in advance must match exactly.
        Assert.Equal(Synthesizer.SampleCount(description), a.Length);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void NotesStartAtAZeroCrossingSoAHardAttackDoesNotClick(Waveform wave)
    {
        var voice = Tone(wave, 220f);
        // With no attack there is no fade-in to hide a bad starting phase, so the waveform itself
        // has to begin near zero.
        voice.Envelope.Attack = 0f;
        var s = Synthesizer.Render(Effect(voice));
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.05f);
        // Catches a jump straight after a quiet first sample, which would click just as much.
        Assert.InRange(MathF.Abs(s[1] - s[0]), 0f, 0.1f);
    }

    [Fact]
    public void NoiseSeedChangesTheNoiseButNotItsLength()
    {
        var noise = Effect(Tone(Waveform.Noise, 0f));
        var other = Effect(Tone(Waveform.Noise, 0f));
        // Works only while the default seed is something other than 2.
        other.Seed = 2;
        var a = Synthesizer.Render(noise);
        var b = Synthesizer.Render(other);
        Assert.NotEqual(a, b);
        // Lengths may differ by 10 ms at most.
        Assert.InRange(Math.Abs(a.Length - b.Length), 0, SR / 100);
    }

    [Fact]
    public void PitchSweepAndStepsRaiseThePitch()
    {
        var sweep = Tone(Waveform.Sine, 200f, 0.5f);
        sweep.FrequencyEnd = 800f;
        var s = Synthesizer.Render(Effect(sweep));
        // The window's middle is 0.1 s into a 0.5 s sweep. Rising by equal ratios gives 200 *
        // 4^0.2 = 264 Hz, about 53 crossings; a straight-line rise would give 320 Hz and 64,
        // outside the range.
        var early = ZeroCrossings(s.AsSpan(SR / 20, SR / 10));
        var late = ZeroCrossings(s.AsSpan((int)(0.38f * SR), SR / 10));
        Assert.InRange(early, 48, 58);      // ~265 Hz over 0.05..0.15 s → 53 crossings
        Assert.InRange(late, 120, 145);     // ~660 Hz

        var octave = Tone(Waveform.Sine, 220f, 0.4f);
        // Steps are semitones above the base, each lasting StepTime: 220 Hz until 0.2 s, then 12
        // semitones up at 440 Hz. The two windows lie on either side of the change and expect
        // about 44 and 88 crossings.
        octave.Steps = [0f, 12f];
        octave.StepTime = 0.2f;
        var o = Synthesizer.Render(Effect(octave));
        Assert.InRange(ZeroCrossings(o.AsSpan(SR / 20, SR / 10)), 40, 48);
        Assert.InRange(ZeroCrossings(o.AsSpan((int)(0.25f * SR), SR / 10)), 84, 92);
    }

    [Fact]
    public void LowPassDarkensAndHighPassBrightensNoise()
    {
        var plain = Synthesizer.Render(Effect(Tone(Waveform.Noise, 0f, 0.5f)));
        var low = Tone(Waveform.Noise, 0f, 0.5f);
        low.LowPass = 300f;
        var high = Tone(Waveform.Noise, 0f, 0.5f);
        high.HighPass = 8000f;
        var dark = Synthesizer.Render(Effect(low));
        var bright = Synthesizer.Render(Effect(high));
        // Looks at 0.1 to 0.35 s, inside the held part. Filtered noise is told apart by how often
        // it changes sign: removing highs gives fewer crossings, removing lows gives more.
        var window = (Func<float[], int>)(x => ZeroCrossings(x.AsSpan(SR / 10, SR / 4)));
        Assert.True(window(dark) * 4 < window(plain), $"{window(dark)} vs {window(plain)}");
        Assert.True(window(bright) > window(plain) * 1.1, $"{window(bright)} vs {window(plain)}");
    }

    /// <summary>
    /// Level takes the time since the note began and how long it is held. At 0.15 s the decay from
    /// 1 to 0.5 is half done, giving 0.75; at 1.1 s half of the 0.2 s release from 0.5 has passed,
    /// giving 0.25.
    /// </summary>
    [Fact]
    public void EnvelopeRisesHoldsAndReleasesFromWhereItIs()
    {
        var e = new Envelope { Attack = 0.1f, Decay = 0.1f, Sustain = 0.5f, Release = 0.2f };
        Assert.Equal(0f, e.Level(-0.01f, 1f));
        Assert.Equal(0.5f, e.Level(0.05f, 1f), 4);
        Assert.Equal(1f, e.Level(0.1f, 1f), 4);
        Assert.Equal(0.75f, e.Level(0.15f, 1f), 4);
        Assert.Equal(0.5f, e.Level(0.5f, 1f), 4);
        Assert.Equal(0.25f, e.Level(1.1f, 1f), 4);
        Assert.Equal(0f, e.Level(1.2f, 1f));
        // A note cut during its attack releases from the attack level, not from sustain.
        Assert.Equal(0.25f, e.Level(0.15f, 0.05f), 4);
    }

    /// <summary>
    /// One bar is 4 steps, and at 120 bpm a step lasts 60 / 120 / 4 = 0.125 s, so each string fills
    /// 0.5 s. In a pattern "." is silence, "-" holds the note before it and "+" joins notes struck
    /// together.
    /// </summary>
    private static SynthDescription Song(bool loop, params string[] bars) => new()
    {
        Tempo = 120f,
        StepsPerBeat = 4,
        BeatsPerBar = 1,
        Bars = bars.Length,
        Loop = loop,
        Tracks =
        [
            new SongTrack
            {
                Name = "Lead",
                Instrument = new SynthVoice { Wave = Waveform.Triangle, Envelope = new Envelope { Release = 0.3f } },
                Patterns = bars.ToList(),
            },
        ],
    };

    [Fact]
    public void SongsLastExactlyTheirBarsAndWrapTailsWhenLooping()
    {
        // 2 bars of one beat at 120 bpm = 1 s; the last note's release runs past the end.
        var looped = Synthesizer.Render(Song(true, ". . . .", ". . . A4"));
        // The same song without looping is the control: its first half is silent, so sound at the
        // start of the looped one can only be the wrapped tail.
        var open = Synthesizer.Render(Song(false, ". . . .", ". . . A4"));

        Assert.Equal(SR, looped.Length);
        Assert.True(looped.AsSpan(0, SR / 20).ToArray().Any(v => MathF.Abs(v) > 0.01f), "tail not wrapped to the start");
        Assert.True(open.Length > SR + SR / 10);
        Assert.All(open.AsSpan(0, SR / 2).ToArray(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void HoldsExtendNotesAndChordsStrikeEveryNote()
    {
        var held = Synthesizer.Render(Song(false, "A4 - - -", ". . . ."));
        var short_ = Synthesizer.Render(Song(false, "A4 . . .", ". . . ."));
        // Sum of squares over 0.25 to 0.375 s, where the held note is still down but the short
        // one, let go at 0.125 s, is fading.
        float Energy(float[] s, int from, int count) => s.AsSpan(from, count).ToArray().Sum(v => v * v);
        Assert.True(Energy(held, SR / 4, SR / 8) > 2.5f * Energy(short_, SR / 4, SR / 8));

        var chord = Synthesizer.Render(Song(false, "C4+E4+G4 . . .", ". . . ."));
        var single = Synthesizer.Render(Song(false, "C4 . . .", ". . . ."));
        // Would fail if only the chord's first note, C4, were played.
        Assert.NotEqual(chord, single);
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from A4: F#3 lies 15 below, so 440 * 2^(-15/12) =
    /// 184.997. In C-1 the minus belongs to the octave.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#3", 184.997f)]
    [InlineData("Bb2", 116.541f)]
    [InlineData("C-1", 8.176f)]
    public void NotesHaveEqualTemperedFrequencies(string note, float hz)
    {
        Assert.Equal(hz, SongPattern.NoteFrequency(note, "test"), 2);
    }

    /// <summary>
    /// Each row pairs a faulty JSON text with words its message must hold. Misspelt keys are
    /// refused rather than ignored, and both no content and Layers together with Tracks lead to the
    /// "either Layers" message.
    /// </summary>
    [Theory]
    [InlineData("""{"Layers":[{"Wave":"Sine","Frequncy":300}]}""", "Frequncy")]
    [InlineData("""{"Layers":[{"Wave":"Sine","Frequency":-3}]}""", "Frequency")]
    [InlineData("""{"Layers":[{"Wave":"Buzz"}]}""", "Wave")]
    [InlineData("""{"Peak":1.5,"Layers":[{}]}""", "Peak")]
    [InlineData("""{}""", "either Layers")]
    [InlineData("""{"Layers":[{}],"Tracks":[{"Patterns":["x x x x"]}]}""", "either Layers")]
    [InlineData("""{"BeatsPerBar":1,"Tracks":[{"Name":"Bass","Patterns":["x x x"]}]}""", "track 0 'Bass' pattern 0: has 3 steps, a bar needs 4")]
    [InlineData("""{"BeatsPerBar":1,"Tracks":[{"Name":"Bass","Patterns":["x H4 x x"]}]}""", "'H4' is not a note")]
    [InlineData("""{"BeatsPerBar":1,"Tracks":[{"Patterns":["x x x x"],"Order":[0,1]}]}""", "Order names pattern 1")]
    [InlineData("""{"Layers":[{"Envelope":{"Sustain":2}}]}""", "Sustain")]
    [InlineData("""{"Layers":[{"Repeat":0}]}""", "Repeat")]
    [InlineData("""{"Layers":[""", "sound")]
    public void MalformedDescriptionsGiveErrorsNamingTheProblem(string json, string expected)
    {
        // Throws accepts this exact type only, so even the cut-off JSON in the last row must
        // surface as a SynthFormatException.
        var e = Assert.Throws<SynthFormatException>(() => SynthLibrary.Parse(json, "sound"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("sound", e.Message);
    }

    [Fact]
    public void VariantsTransposeAndRevoiceACopy()
    {
        var jump = Tone(Waveform.Square, 300f);
        jump.FrequencyEnd = 600f;
        jump.LowPass = 2000f;
        var original = Effect(jump);
        // Pitch multiplies both ends of the sweep and Brightness the low-pass cutoff: 2000 * 0.5 =
        // 1000. The original must keep its 300 Hz, so the layers have to be copied, not just the
        // list.
        var variant = SynthLibrary.ApplyVariant(original, new SoundVariant { Name = "High", Pitch = 2f, Brightness = 0.5f, Wave = Waveform.Triangle });

        Assert.Equal(300f, original.Layers[0].Frequency);
        Assert.Equal(600f, variant.Layers[0].Frequency);
        Assert.Equal(1200f, variant.Layers[0].FrequencyEnd);
        Assert.Equal(1000f, variant.Layers[0].LowPass);
        Assert.Equal(Waveform.Triangle, variant.Layers[0].Wave);
    }

    [Fact]
    public void WavFilesCarryAMono16BitHeaderAndTheSamples()
    {
        var samples = new[] { 0f, 0.5f, -1f, 1.7f };
        using var stream = new MemoryStream();
        WavWriter.Write(stream, samples, SR);
        var bytes = stream.ToArray();

        // A 44-byte header, then two bytes for each of the four samples.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(SR, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        // 0.5 * 32767 = 16383.5, so this value needs rounding; cutting off the fraction would give
        // 16383.
        Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46)));
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(48)));
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(50))); // clamped, not wrapped
    }
}
