/*
 * Checks audio clips and the sources that play them. Clips are built in memory, from WAV bytes or
 * raw floats, so no sound file is needed. The playback tests then step frames and watch whether a
 * source still plays or has removed itself.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public sealed class AudioTests : EngineTest
{
    /// <summary>
    /// Puts an odd-sized LIST chunk before the data, so the decoder has to skip a chunk it does not
    /// need along with its pad byte; missing the pad would shift the data header by one byte.
    /// </summary>
    private static byte[] Wav16(short[] samples, int rate, int channels)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd chunk, padded
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        return ms.ToArray();
    }

    [Fact]
    public void A_wav_file_decodes_to_samples_with_its_rate_and_length()
    {
        var clip = AudioClip.FromWavBytes("beep", Wav16(new short[] { 0, 16384, -32768, 32767, 0, 0, 0, 0 }, 8000, 2), "beep.wav");
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(2, clip.Channels);
        // Samples are interleaved: 8 values over 2 channels make 4 per channel, and 16384 / 32768
        // gives the 0.5 below.
        Assert.Equal(4, clip.SampleCount);
        Assert.Equal(0.5f, clip.Samples[1], 3);
        Assert.Equal(-1f, clip.Samples[2], 3);
        Assert.Equal(4f / 8000f, clip.Length, 6);
    }

    [Fact]
    public void Generated_samples_are_cleaned_of_non_finite_and_out_of_range_values()
    {
        var clip = AudioClip.FromSamples("gen", new[] { 2f, float.NaN, -3f }, 100);
        Assert.Equal(new[] { 1f, 0f, -1f }, clip.Samples);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("bad", new float[4], 0));
    }

    [Fact]
    public void One_shot_sources_overlap_and_remove_themselves_when_their_clip_ends()
    {
        var clip = AudioClip.FromSamples("blip", new float[600], 6000); // 0.1 s
        var a = AudioSource.PlayClipAtPoint(clip, Vector3.Zero);
        var b = AudioSource.PlayClipAtPoint(clip, Vector3.Zero);
        Frame();
        Assert.True(a.IsPlaying && b.IsPlaying);
        Frame(12);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
    }

    [Fact]
    public void Looping_music_keeps_playing_and_stop_ends_it()
    {
        var music = new GameObject("music").AddComponent<AudioSource>();
        music.Clip = AudioClip.FromSamples("loop", new float[100], 1000);
        music.Loop = true;
        music.Mute = true;
        music.Play();
        // The clip lasts 100 / 1000 = 0.1 s, as long as the one-shot that ends within 12 frames
        // above, so only looping keeps it going for 30.
        Frame(30);
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
    }
}
