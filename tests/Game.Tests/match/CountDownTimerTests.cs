/*
 * Drives a countdown timer by stepping game time in frames of 0.1 seconds, each of which takes 100
 * milliseconds off a running timer. Time left is read in milliseconds, while the constructor and
 * the methods that change it take seconds. The timeout callback fires once, whether ticks or a
 * reduction bring the time to zero.
 */
using Engine;

public class CountDownTimerTests : GameTestBase
{
    [Fact]
    public void A_three_second_timer_times_out_once_on_its_thirtieth_tick_of_game_time()
    {
        int started = 0, timedOut = 0;
        // The start callback runs inside the constructor, before any frame.
        using var timer = new CountDownTimer(3f, startCountDown: true, () => started++, () => timedOut++);
        Assert.Equal(1, started);
        Assert.True(timer.IsCountDowning);

        // Frames of exactly one tick each.
        for (int i = 0; i < 29; i++) Frame(0.1f);
        Assert.Equal(0, timedOut);
        // 29 ticks take 2900 of the 3000 milliseconds.
        Assert.Equal(100f, timer.LeftMilliSeconds.CurrentValue, 3);
        Frame(0.1f);
        Assert.Equal(1, timedOut);
        Assert.False(timer.IsCountDowning);
        for (int i = 0; i < 5; i++) Frame(0.1f);
        Assert.Equal(1, timedOut);
        Assert.Equal(0f, timer.LeftMilliSeconds.CurrentValue, 3);
    }

    [Fact]
    public void Stopping_keeps_the_time_and_restarting_continues_from_it()
    {
        using var timer = new CountDownTimer(2f, startCountDown: false, null, null);
        Frame(0.1f);
        Assert.Equal(2000f, timer.LeftMilliSeconds.CurrentValue);
        timer.StartCountDown();
        for (int i = 0; i < 5; i++) Frame(0.1f);
        timer.StopCountDown();
        for (int i = 0; i < 5; i++) Frame(0.1f);
        // Five running ticks take 500 milliseconds; the five frames after the stop take nothing,
        // leaving 1500 of 2000, or 0.75.
        Assert.Equal(1500f, timer.LeftMilliSeconds.CurrentValue, 3);
        Assert.Equal(0.75f, timer.LeftPercentage(), 3);
        timer.RestartCountDown();
        Frame(0.1f);
        Assert.Equal(1400f, timer.LeftMilliSeconds.CurrentValue, 3);
    }

    /// <summary>
    /// The constructor keeps 2500 in full, but later changes drop the fraction: plus 1 is 3500,
    /// plus 0 and minus 2 is 1500, and the reset gives 2000.
    /// </summary>
    [Fact]
    public void Fractional_seconds_are_truncated_when_adding_reducing_setting_and_resetting()
    {
        using var timer = new CountDownTimer(2.5f, startCountDown: false, null, null);
        Assert.Equal(2500f, timer.LeftMilliSeconds.CurrentValue);
        timer.AddTime(1.9f);
        Assert.Equal(3500f, timer.LeftMilliSeconds.CurrentValue);
        timer.AddTime(0.5f);
        timer.ReduceTime(2.7f);
        Assert.Equal(1500f, timer.LeftMilliSeconds.CurrentValue);
        timer.SetTime(4);
        Assert.Equal(4000f, timer.LeftMilliSeconds.CurrentValue);
        timer.ResetTime();
        Assert.Equal(2000f, timer.LeftMilliSeconds.CurrentValue);
    }

    [Fact]
    public void Reducing_past_zero_while_counting_times_out_at_once()
    {
        int timedOut = 0;
        using var timer = new CountDownTimer(5f, startCountDown: true, null, () => timedOut++);
        // No frame runs here, so the timeout comes from ReduceTime itself.
        timer.ReduceTime(5);
        Assert.Equal(1, timedOut);
        Assert.False(timer.IsCountDowning);
    }
}
