/*
 * Checks audio clips whose samples are rendered later, by a callback: length and playback work
 * without rendering, and rendering happens in the background or on first access to Samples.
 * Whatever the callback returns or throws, the clip keeps its promised sample count.
 */
using Engine;

namespace Engine.Tests;

public sealed class DeferredClipTests : EngineTestBase
{
    /// <summary>
    /// Returns false after 10 s, so a render that never finishes fails the test instead of hanging
    /// it.
    /// </summary>
    private static bool WaitReady(params AudioClip[] clips) =>
        SpinWait.SpinUntil(() => clips.All(c => c.IsReady), TimeSpan.FromSeconds(10));

    [Fact]
    public void A_silent_run_keeps_the_clip_timing_without_rendering_a_sample()
    {
        int renders = 0;
        // 22050 samples at 44100 Hz are 0.5 s, known without rendering; playback ends in the
        // second frame, at 0.55 s.
        var clip = AudioClip.Deferred("Jump", 22050, 44100, () => { Interlocked.Increment(ref renders); return new float[22050]; });
        var source = new GameObject("source").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        Frame(0.25f);
        Assert.True(source.IsPlaying);
        Frame(0.3f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(0, renders);
        Assert.False(clip.IsReady);
    }

    [Fact]
    public void Background_preparation_makes_every_clip_old_and_new_at_its_promised_length_and_clean()
    {
        var order = new System.Collections.Concurrent.ConcurrentQueue<string>();
        AudioClip Make(string name, float[] samples) => AudioClip.Deferred(name, 4, 44100, () => { order.Enqueue(name); return samples; });
        var shortRender = Make("short", new[] { 0.5f, -0.25f });
        var longRender = Make("long", new[] { float.NaN, 3f, -3f, 0.1f, 0.9f, 0.9f });
        AudioClip.PrepareDeferredInBackground();
        // Created after preparation was started, and must still be rendered without a second call.
        var later = Make("later", new[] { 0.2f, 0.2f, 0.2f, 0.2f });
        Assert.True(WaitReady(shortRender, longRender, later));

        Assert.Equal(new[] { "short", "long", "later" }, order);
        // Two samples short of the promised four: filled up with zeros.
        Assert.Equal(new[] { 0.5f, -0.25f, 0f, 0f }, shortRender.Samples);
        // NaN becomes 0, values are clamped to -1..1, and the surplus samples are cut off.
        Assert.Equal(new[] { 0f, 1f, -1f, 0.1f }, longRender.Samples);
        Assert.All(new[] { shortRender, longRender, later }, c => Assert.Equal(4, c.SampleCount));
    }

    [Fact]
    public void A_render_that_fails_gives_silence_of_the_promised_length_and_one_error()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) lock (errors) errors.Add(message); }
        Debug.LogReceived += OnLog;
        try
        {
            var clip = AudioClip.Deferred("Broken", 8, 44100, () => throw new InvalidOperationException("no notes"));
            Assert.Equal(new float[8], clip.Samples); // asked for directly: made on the spot
            lock (errors) Assert.Single(errors, e => e.Contains("Broken") && e.Contains("no notes"));
        }
        finally { Debug.LogReceived -= OnLog; }
    }
}
