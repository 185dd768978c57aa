/*
 * Checks that Texture.Deferred knows its size at once but runs its painter just once, on the first
 * Prepare or read of Pixels, and that a failing painter yields a blank texture and a logged error
 * instead of an exception.
 */
using Engine;

namespace Engine.Tests;

public sealed class DeferredTextureTests : EngineTestBase
{
    [Fact]
    public void A_deferred_texture_paints_once_when_asked_or_prepared_and_a_bad_painter_leaves_it_transparent()
    {
        int paints = 0;
        var texture = Texture.Deferred("ground", 2, 1, () => { Interlocked.Increment(ref paints); return new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }; });
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.False(texture.IsPainted);
        Assert.Equal(0, paints);
        texture.Prepare();
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, texture.Pixels);
        texture.Prepare();
        _ = texture.Pixels;
        Assert.True(texture.IsPainted);
        Assert.Equal(1, paints);

        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) lock (errors) errors.Add(message); }
        Debug.LogReceived += OnLog;
        try
        {
            // A 2 by 1 texture needs 2 * 1 * 4 = 8 bytes. Three don't fit, so they are dropped for
            // eight zeros; the throwing painter below likewise gives four.
            Assert.Equal(new byte[8], Texture.Deferred("short", 2, 1, () => new byte[3]).Pixels);
            Assert.Equal(new byte[4], Texture.Deferred("broken", 1, 1, () => throw new InvalidOperationException("no brush")).Pixels);
            Assert.Equal(2, errors.Count);
            Assert.Contains(errors, e => e.Contains("broken") && e.Contains("no brush"));
        }
        finally { Debug.LogReceived -= OnLog; }
    }
}
