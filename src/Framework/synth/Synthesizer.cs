/*
 * Renders effects and songs to samples and predicts their length without rendering. Render
 * validates the description, lets RenderEffect or RenderSong place voices through RenderVoice,
 * applies echo and finally scales the result to the wanted peak. SampleCount uses the same length
 * helpers, and SynthResources announces a clip's length from it before the samples exist, so
 * timing changes must reach both paths. Buffers, filter states and noise generators are local to a
 * call, so renders share no mutable state.
 */
namespace Orvane;

/// <summary>
/// Renders <see cref="SynthDescription"/>s into mono float samples at <see cref="SAMPLE_RATE"/>.
/// Output is deterministic: noise comes from a seeded generator, never from the clock.
/// </summary>
public static class Synthesizer
{
    public const int SAMPLE_RATE = 44100;

    /// <summary>
    /// Caps an echo tail and sets the room a song's mix has past its last bar: 4 * 44100 = 176400
    /// samples. Sound beyond that room is cut off.
    /// </summary>
    private const float MAX_TAIL_SECONDS = 4f;

    /// <remarks>
    /// The length of a render is known from the description alone (<see cref="SampleCount"/>), so a
    /// player that only needs timing never renders.
    /// </remarks>
    public static float[] Render(SynthDescription description, string name = "sound")
    {
        // The code below divides by Tempo and StepTime and walks the lists without checks of its
        // own, so validation has to come first.
        description.Validate(name);
        var samples = description.IsSong ? RenderSong(description) : RenderEffect(description);
        // Scaling comes after mixing and echo, so volumes set the balance between the parts while
        // Peak sets the final level.
        Normalize(samples, description.Peak);
        return samples;
    }

    /// <summary>How many samples <see cref="Render"/> gives for this description, without rendering it.</summary>
    public static int SampleCount(SynthDescription description, string name = "sound")
    {
        description.Validate(name);
        return description.IsSong ? SongSampleCount(description) : EffectSampleCount(description);
    }

    private static int EffectSampleCount(SynthDescription d)
    {
        var seconds = 0f;
        foreach (var layer in d.Layers)
        {
            // The last repeat starts (Repeat - 1) intervals after the first. With Start 0, Repeat
            // 3, RepeatInterval 0.1, Length 0.2 and Release 0.05 the layer ends at 0.45 s.
            var end = layer.Start + (layer.Repeat - 1) * layer.RepeatInterval + layer.Length + layer.Envelope.Release;
            seconds = Math.Max(seconds, end);
        }
        // Echo tails run until the repeats have fallen below -40 dB.
        if (d.Echo != null)
            seconds += EchoTail(d.Echo, d.Echo.Time);
        // At least one sample, so the buffer is not empty even for an extremely short sound.
        return Math.Max(1, (int)MathF.Ceiling(seconds * SAMPLE_RATE));
    }

    private static float[] RenderEffect(SynthDescription d)
    {
        var buffer = new float[EffectSampleCount(d)];

        for (var l = 0; l < d.Layers.Count; l++)
        {
            var layer = d.Layers[l];
            var gain = 1f;
            var pitch = 1f;
            for (var r = 0; r < layer.Repeat; r++)
            {
                // The start is computed from r instead of adding up rounded intervals, so rounding
                // errors do not accumulate over many repeats.
                var start = (int)MathF.Round((layer.Start + r * layer.RepeatInterval) * SAMPLE_RATE);
                // A note frequency of 0 selects the layer's own pitch. Layer and repeat numbers
                // enter the seed, so repeated noise bursts get seeds of their own.
                RenderVoice(layer, buffer, start, layer.Length, pitch, 0f, gain, Seed(d.Seed, l, r));
                // Updated after rendering, so the first repeat plays unchanged: a RepeatGain of
                // 0.5 gives 1, 0.5, 0.25.
                gain *= layer.RepeatGain;
                pitch *= layer.RepeatPitch;
            }
        }
        if (d.Echo != null)
            ApplyEcho(buffer, d.Echo, d.Echo.Time);
        return buffer;
    }

    /// <summary>
    /// At tempo 120 with 4 steps per beat a step lasts 0.125 s, so 4 bars of 16 steps give 8 s or
    /// 352800 samples.
    /// </summary>
    private static int LoopSamples(SynthDescription d) => (int)MathF.Round(d.Bars * d.StepsPerBar * d.StepSeconds * SAMPLE_RATE);

    private static int MixSamples(SynthDescription d) => LoopSamples(d) + (int)(MAX_TAIL_SECONDS * SAMPLE_RATE);

    /// <summary>A loop lasts exactly its bars; an open song lasts until its last note's release or echo ends.</summary>
    private static int SongSampleCount(SynthDescription d)
    {
        var loopSamples = LoopSamples(d);
        if (d.Loop)
            return loopSamples;
        // Must arrive at the same end as the one RenderSong cuts its mix to; both take it from
        // TrackEnd with the same mix length.
        var used = loopSamples;
        for (var t = 0; t < d.Tracks.Count; t++)
            used = Math.Max(used, TrackEnd(d, d.Tracks[t], SequenceSteps(d, d.Tracks[t], t), MixSamples(d)));
        return used;
    }

    /// <summary>Where a track's last sound ends (notes with their release, then its echo), capped at the mix length.</summary>
    private static int TrackEnd(SynthDescription d, SongTrack track, SongPattern.Step[] steps, int mixLength)
    {
        var step = d.StepSeconds;
        var loopSamples = LoopSamples(d);
        var used = loopSamples;
        for (var s = 0; s < steps.Length; s++)
        {
            var current = steps[s];
            if (current.Frequencies == null || current.IsHold)
                continue;
            // A note spans its own step and the holds right after it: "C4 - - ." spans 3. Holds
            // may cross bar lines, while a hold after a rest extends nothing.
            var span = 1;
            while (s + span < steps.Length && steps[s + span].IsHold)
                span++;
            // Same onset formula as in RenderSong; the two must stay equal or the predicted end
            // moves away from the rendered one.
            var start = (int)MathF.Round((s * step + (s % 2 == 1 ? d.Swing * step : 0f)) * SAMPLE_RATE);
            // The cast drops a fraction of a sample; the added 1 covers the ceiling RenderVoice
            // uses for its length.
            var end = start + (int)((span * step * track.Gate + track.Instrument.Envelope.Release) * SAMPLE_RATE) + 1;
            used = Math.Max(used, Math.Min(end, mixLength));
        }
        // Track echo time is in beats, so 0.5 beats at tempo 120 is 0.25 s. The tail is counted
        // from the end of the last bar, not from the last note.
        if (track.Echo != null)
            used = Math.Max(used, Math.Min(mixLength, loopSamples + (int)(EchoTail(track.Echo, track.Echo.Time * 60f / d.Tempo) * SAMPLE_RATE)));
        return used;
    }

    private static float[] RenderSong(SynthDescription d)
    {
        var step = d.StepSeconds;
        var loopSamples = LoopSamples(d);
        var beat = 60f / d.Tempo;
        var mix = new float[MixSamples(d)];
        var used = loopSamples;

        for (var t = 0; t < d.Tracks.Count; t++)
        {
            var track = d.Tracks[t];
            var steps = SequenceSteps(d, track, t);
            // A separate buffer per track keeps its echo off the other tracks and lets Volume
            // scale notes and echo together.
            var buffer = new float[mix.Length];
            var noteIndex = 0;
            for (var s = 0; s < steps.Length; s++)
            {
                var current = steps[s];
                if (current.Frequencies == null || current.IsHold)
                    continue;
                var span = 1;
                while (s + span < steps.Length && steps[s + span].IsHold)
                    span++;
                var onset = s * step + (s % 2 == 1 ? d.Swing * step : 0f);
                var start = (int)MathF.Round(onset * SAMPLE_RATE);
                var held = span * step * track.Gate;
                // Dividing by the square root of the note count keeps chords from growing much
                // louder than single notes: three notes get about 0.58 each.
                var chordGain = current.Velocity / MathF.Sqrt(current.Frequencies.Length);
                foreach (var frequency in current.Frequencies)
                {
                    RenderVoice(track.Instrument, buffer, start, held, 1f, frequency, chordGain, Seed(d.Seed, t, noteIndex));
                    // Counts notes, not steps, so the notes of one chord also get different seeds.
                    noteIndex++;
                }
            }
            if (track.Echo != null)
                ApplyEcho(buffer, track.Echo, track.Echo.Time * beat);
            used = Math.Max(used, TrackEnd(d, track, steps, buffer.Length));
            for (var i = 0; i < buffer.Length; i++)
                mix[i] += buffer[i] * track.Volume;
        }

        if (!d.Loop)
            return mix[..used];
        // Wrap everything past the loop end onto the start so the loop repeats without a seam.
        var loop = mix[..loopSamples];
        // The modulo matters when the tail is longer than the loop: a 0.2 s loop can take a 4 s
        // tail in 20 laps.
        for (var i = loopSamples; i < used; i++)
            loop[i % loopSamples] += mix[i];
        return loop;
    }

    private static SongPattern.Step[] SequenceSteps(SynthDescription d, SongTrack track, int trackIndex)
    {
        var bars = track.Patterns
            .Select((p, i) => SongPattern.Parse(p, d.StepsPerBar, $"track {trackIndex} pattern {i}"))
            .ToArray();
        // The order repeats until the bars are filled: Order 0, 0, 1 over 4 bars plays 0, 0, 1, 0.
        var order = track.Order.Count > 0 ? track.Order : Enumerable.Range(0, bars.Length).ToList();
        var steps = new SongPattern.Step[d.Bars * d.StepsPerBar];
        for (var bar = 0; bar < d.Bars; bar++)
            Array.Copy(bars[order[bar % order.Count]], 0, steps, bar * d.StepsPerBar, d.StepsPerBar);
        return steps;
    }

    /// <summary>Adds one note of <paramref name="voice"/> into <paramref name="buffer"/>.</summary>
    private static void RenderVoice(SynthVoice voice, float[] buffer, int start, float held,
        float pitchFactor, float noteFrequency, float gain, uint seed)
    {
        var env = voice.Envelope;
        // The release is added to the held time. Samples are added to what the buffer holds, so
        // overlapping voices mix.
        var total = (int)MathF.Ceiling((held + env.Release) * SAMPLE_RATE);
        var baseFrequency = (noteFrequency > 0f ? noteFrequency : voice.Frequency) * pitchFactor;
        // A note played off the instrument's base pitch carries its sweep proportionally.
        var sweepRatio = voice.FrequencyEnd > 0f && voice.Frequency > 0f ? voice.FrequencyEnd / voice.Frequency : 1f;
        // An instrument sweeping from 440 to 880 Hz has ratio 2, so a 220 Hz note sweeps to 440
        // Hz.
        var endFrequency = baseFrequency * sweepRatio;
        var sweepTime = voice.SweepTime > 0f ? voice.SweepTime : held;
        // 0 marks that there is no second oscillator; otherwise this is a frequency ratio, with
        // 1200 cents giving 2.
        var detune = voice.Detune != 0f ? MathF.Pow(2f, voice.Detune / 1200f) : 0f;
        var rng = new NoiseSource(seed);
        var noiseValue = rng.Next();
        // Start every oscillator at a zero crossing: a triangle or saw starting at its peak clicks
        // audibly under a fast attack.
        double phase = StartPhase(voice.Wave), phase2 = phase, noisePhase = 0;
        float lowState = 0f, highState = 0f;
        const float dt = 1f / SAMPLE_RATE;

        for (var i = 0; i < total; i++)
        {
            var index = start + i;
            if (index >= buffer.Length)
                break;
            // Taken from the index rather than summed, so the time does not drift over long notes.
            var t = i * dt;
            var level = env.Level(t, held);

            var frequency = baseFrequency;
            if (sweepRatio != 1f)
            {
                // Clamped at 1, so the end pitch holds through the rest of the note and its
                // release. Halfway from 440 to 880 Hz the linear sweep is at 660 Hz, the
                // exponential one at about 622 Hz.
                var p = Math.Min(t / sweepTime, 1f);
                frequency = voice.LinearSweep
                    ? baseFrequency + (endFrequency - baseFrequency) * p
                    : baseFrequency * MathF.Pow(sweepRatio, p);
            }
            if (voice.Steps.Count > 0)
            {
                var stepIndex = Math.Min((int)(t / voice.StepTime), voice.Steps.Count - 1);
                frequency *= MathF.Pow(2f, voice.Steps[stepIndex] / 12f);
            }
            if (voice.VibratoDepth != 0f && voice.VibratoRate > 0f)
                frequency *= MathF.Pow(2f, voice.VibratoDepth * MathF.Sin(2f * MathF.PI * voice.VibratoRate * t) / 12f);

            float value;
            if (voice.Wave == Waveform.Noise)
            {
                // The random value is replaced when the phase passes a whole cycle: at 4410 Hz it
                // lasts 10 samples. At frequency 0 it changes every sample.
                if (frequency > 0f)
                {
                    noisePhase += frequency * dt;
                    if (noisePhase >= 1.0)
                    {
                        noisePhase -= Math.Floor(noisePhase);
                        noiseValue = rng.Next();
                    }
                }
                else
                {
                    noiseValue = rng.Next();
                }
                value = noiseValue;
            }
            else
            {
                var inc = frequency * dt;
                value = Oscillator(voice.Wave, phase, inc, voice.Duty);
                // Phase is accumulated from the current frequency, so sweeps, steps and vibrato
                // bend the wave without a jump. Keeping the fraction holds it within 0..1, as
                // Oscillator expects.
                phase += inc;
                phase -= Math.Floor(phase);
                if (detune != 0f)
                {
                    var inc2 = inc * detune;
                    // Averaging the two oscillators keeps the level in the range of a single one.
                    value = 0.5f * (value + Oscillator(voice.Wave, phase2, inc2, voice.Duty));
                    phase2 += inc2;
                    phase2 -= Math.Floor(phase2);
                }
            }

            if (voice.LowPass > 0f)
            {
                // The cutoff glides linearly over the held time and stays at its end value during
                // the release. LowPassEnd has no effect while LowPass is 0.
                var cutoff = voice.LowPassEnd > 0f && held > 0f
                    ? voice.LowPass + (voice.LowPassEnd - voice.LowPass) * Math.Min(t / held, 1f)
                    : voice.LowPass;
                lowState += OnePole(cutoff) * (value - lowState);
                value = lowState;
            }
            if (voice.HighPass > 0f)
            {
                // This state follows the low frequencies; subtracting it leaves the high ones.
                highState += OnePole(voice.HighPass) * (value - highState);
                value -= highState;
            }
            // The envelope is applied after the filters, so their remaining state cannot sound
            // past the release.
            buffer[index] += value * level * voice.Volume * gain;
        }
    }

    /// <summary>
    /// By the formulas in Oscillator, the triangle at 0.25 gives 4 * 0.25 - 1 = 0 and the saw at
    /// 0.5 gives 2 * 0.5 - 1 = 0.
    /// </summary>
    private static double StartPhase(Waveform wave) => wave switch
    {
        Waveform.Triangle => 0.25,
        Waveform.Saw => 0.5,
        _ => 0.0,
    };

    /// <summary>
    /// Gives the share of the gap to the input that the filter closes per sample, about 0.13 at
    /// 1000 Hz. The cutoff is capped at 19845 Hz, below half the sample rate.
    /// </summary>
    private static float OnePole(float cutoff) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Min(cutoff, SAMPLE_RATE * 0.45f) / SAMPLE_RATE);

    private static float Oscillator(Waveform wave, double phase, float inc, float duty)
    {
        var p = (float)phase;
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * p);
            case Waveform.Triangle:
                return 4f * MathF.Abs(p - 0.5f) - 1f;
            case Waveform.Saw:
                return 2f * p - 1f - PolyBlep(p, inc);
            case Waveform.Square:
                // Phase measured from the falling edge, wrapped into 0..1 so PolyBlep can smooth
                // that edge too. With duty 0.25 the raw wave averages -0.5, and the last term of
                // the sum adds 0.5 back.
                var shifted = p - duty;
                if (shifted < 0f)
                    shifted += 1f;
                // Centred so a narrow pulse has no DC offset.
                return (p < duty ? 1f : -1f) + PolyBlep(p, inc) - PolyBlep(shifted, inc) + (2f * duty - 1f) * -1f;
            default:
                return 0f;
        }
    }

    // Band-limits the discontinuities of saw and square, which otherwise alias into a buzz at high pitches.
    private static float PolyBlep(float t, float dt)
    {
        // A zero increment means the phase stands still; returning here also avoids dividing by
        // it.
        if (dt <= 0f)
            return 0f;
        // Just after the wrap the correction runs from -1 up to 0, and just before it from 0 up to
        // 1. Subtracted from the saw, it brings both sides of the jump to 0.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static void ApplyEcho(float[] buffer, Echo echo, float seconds)
    {
        // At least one sample, because with a delay of 0 the wet signal would read the entry being
        // computed.
        var delay = Math.Max(1, (int)(seconds * SAMPLE_RATE));
        var wet = new float[buffer.Length];
        // Must run forward, since wet feeds on its own earlier entries. With Feedback 0.35 and Mix
        // 0.3 a single sample of 1 returns as 0.3, then 0.105. The dry buffer stays unchanged
        // until the second loop.
        for (var i = delay; i < buffer.Length; i++)
            wet[i] = buffer[i - delay] + wet[i - delay] * echo.Feedback;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] += wet[i] * echo.Mix;
    }

    private static float EchoTail(Echo echo, float seconds)
    {
        // Until the repeats have fallen below 1 % (-40 dB).
        var repeats = echo.Feedback > 0f ? MathF.Ceiling(MathF.Log(0.01f) / MathF.Log(echo.Feedback)) + 1 : 1;
        // Feedback 0.35 needs 5 repeats to fall below 1 %, plus one: 6 repeats of 0.25 s give 1.5
        // s. Feedback 0.9 would need 11.25 s and is capped.
        return Math.Min(seconds * repeats, MAX_TAIL_SECONDS);
    }

    private static void Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples)
            max = Math.Max(max, MathF.Abs(s));
        // A silent buffer stays as it is; scaling it would divide by zero.
        if (max <= 0f)
            return;
        var scale = peak / max;
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= scale;
    }

    /// <summary>
    /// Adding 1 lets index 0 contribute too. The products can exceed the int range and rely on
    /// overflow wrapping around.
    /// </summary>
    private static uint Seed(int seed, int a, int b) =>
        (uint)(seed * 73856093) ^ (uint)((a + 1) * 19349663) ^ (uint)((b + 1) * 83492791);

    /// <summary>xorshift32 giving values in -1..1.</summary>
    private struct NoiseSource(uint seed)
    {
        /// <summary>
        /// Xorshift never leaves state 0, so a zero seed is replaced by a nonzero constant.
        /// </summary>
        private uint m_state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            m_state ^= m_state << 13;
            m_state ^= m_state >> 17;
            m_state ^= m_state << 5;
            return m_state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
