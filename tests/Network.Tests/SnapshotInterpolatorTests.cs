using System.Numerics;
using Network;

namespace Network.Tests;

public class SnapshotInterpolatorTests
{
    private const float INTERVAL = 1f / 60f;

    /// <summary>Samples along x = 60·t sent every interval, received after a constant 0.1 s transit (sender clock starts at 5).</summary>
    private static SnapshotInterpolator Moving(int samples)
    {
        var interpolator = new SnapshotInterpolator { Delay = 2 * INTERVAL };
        for (int i = 0; i < samples; i++)
            interpolator.Add(5 + i * INTERVAL, 100 + i * INTERVAL + 0.1f, new Vector3(i, 0, 0), i);
        return interpolator;
    }

    [Fact]
    public void PlaysBackTwoIntervalsBehindWithLinearInterpolation()
    {
        var interpolator = Moving(10);
        // Local time of the last sample's arrival: playback is two intervals behind it, i.e. at sample 7.
        Assert.True(interpolator.TrySample(100 + 9 * INTERVAL + 0.1f, out var position, out float rotation));
        Assert.Equal(7f, position.X, 3);
        Assert.Equal(7f, rotation, 3);
        // Half an interval later: halfway between samples 7 and 8.
        interpolator.TrySample(100 + 9.5f * INTERVAL + 0.1f, out position, out _);
        Assert.Equal(7.5f, position.X, 3);
    }

    [Fact]
    public void JitteredArrivalsStillGiveSmoothPlayback()
    {
        var interpolator = new SnapshotInterpolator { Delay = 2 * INTERVAL };
        var random = new Random(3);
        for (int i = 0; i < 20; i++)
            interpolator.Add(i * INTERVAL, i * INTERVAL + 0.05f + (float)random.NextDouble() * INTERVAL, new Vector3(i, 0, 0), 0);
        // The least-delayed packet (0.05 s) sets the clock mapping, so playback follows the sender's timeline exactly.
        interpolator.TrySample(15.25f * INTERVAL + 0.05f + 2 * INTERVAL, out var position, out _);
        Assert.InRange(position.X, 15.25f - 0.5f, 15.25f + 0.05f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SamplesRelayedTogetherOnceATickStillPlayBackWithoutPausing(int intervalsPerTick)
    {
        // A sender streams every interval; a server ticking every few intervals relays all of a tick's samples at once.
        var interpolator = new SnapshotInterpolator { Delay = 2 * INTERVAL };
        const float TRANSIT = 0.03f;
        int sent = 0;
        float tick = intervalsPerTick * INTERVAL, lastX = float.NegativeInfinity;
        for (int ms = 0; ms < 2000; ms++)
        {
            float now = ms / 1000f;
            // Every sample sent up to the latest tick before now (less the transit) has arrived.
            float relayedUpTo = MathF.Floor((now - TRANSIT) / tick) * tick;
            while ((sent + 0.5f) * INTERVAL <= relayedUpTo)
            {
                interpolator.Add((sent + 0.5f) * INTERVAL, now, new Vector3(sent, 0, 0), 0);
                sent++;
            }
            if (ms < 500 || !interpolator.TrySample(now, out var position, out _))
                continue;
            // The shown position moves on every millisecond: playback never runs past the newest sample and holds it
            // (it steps back a little when an arrival comes a millisecond later than any before).
            Assert.True(position.X != lastX && position.X > lastX - 0.1f, $"{intervalsPerTick} intervals a tick: {position.X} after {lastX} at {ms} ms");
            lastX = position.X;
        }
        Assert.InRange(interpolator.PlaybackDelay, 2 * INTERVAL, (intervalsPerTick + 1) * INTERVAL);
        // A stall of the link (a sample half a second late) pushes playback back by three delays at most.
        interpolator.Add((sent + 0.5f) * INTERVAL, 2.5f, new Vector3(sent, 0, 0), 0);
        Assert.InRange(interpolator.PlaybackDelay, 3 * 2 * INTERVAL, 3.8f * 2 * INTERVAL);
    }

    [Fact]
    public void TeleportSnapsInsteadOfSlidingAcross()
    {
        var interpolator = new SnapshotInterpolator { Delay = 0, SnapDistance = 3 };
        interpolator.Add(0, 0, Vector3.Zero, 0);
        interpolator.Add(INTERVAL, INTERVAL, new Vector3(50, 0, 0), 0);
        interpolator.TrySample(INTERVAL / 2, out var position, out _);
        Assert.Equal(50f, position.X);
    }

    [Fact]
    public void HoldsTheNewestSampleAndIgnoresLateOnes()
    {
        var interpolator = Moving(5);
        interpolator.Add(5 + 2 * INTERVAL, 200, new Vector3(-99, 0, 0), 0); // arrives late and out of order
        Assert.Equal(5, interpolator.Count);
        interpolator.TrySample(1000, out var position, out _);
        Assert.Equal(4f, position.X);
        Assert.False(new SnapshotInterpolator().TrySample(0, out _, out _));
    }
}
