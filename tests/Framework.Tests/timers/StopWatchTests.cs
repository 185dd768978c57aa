/*
 * Checks lap totals of stopwatches against game time, including one that leaves out time spent
 * paused.
 */
using Engine;

namespace Orvane.Tests;

public class StopWatchTests : FrameworkTestBase
{
    /// <summary>
    /// Steps at most 0.25 s at a time and shortens the last frame to land on the target; the
    /// tolerance prevents tiny extra frames.
    /// </summary>
    private static void RunUntil(float time)
    {
        while (Time.CurrentTime < time - 1e-4f) Frame(Math.Min(0.25f, time - Time.CurrentTime));
    }

    [Fact]
    public void Two_stops_in_a_row_record_two_laps_from_the_same_start()
    {
        var watch = new StopWatch();
        RunUntil(5);
        watch.Stop();
        RunUntil(8);
        watch.Stop();
        // Both laps count from 0, so 5 + 8 = 13.
        Assert.Equal(13f, watch.Total, 3);
        watch.Start();
        RunUntil(9);
        watch.Stop();
        Assert.Equal(14f, watch.Total, 3);
        Assert.Equal(3, watch.Laps.Count);
    }

    [Fact]
    public void The_realtime_watch_leaves_out_the_paused_time()
    {
        var watch = StopWatchWithRealtime.Create();
        Frame(0.25f);   // its start hook restarts the watch at the first frame
        var startedAt = Time.CurrentTime;
        RunUntil(10);
        EngineLoop.SendApplicationPause(true);
        RunUntil(25);
        EngineLoop.SendApplicationPause(false);
        RunUntil(30);
        watch.Stop();
        // Game time runs on during the pause, so 30 - 15 paused leaves 15, less the late start.
        Assert.Equal(15f - startedAt, watch.Total, 3);
        watch.Finish();
        Frame();
        Assert.True(watch.IsDestroyed);
    }
}
