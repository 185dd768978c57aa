/*
 * Checks where a bot believes the egg to be while tracking is frozen, for one bot or for
 * everybody. Each test moves the egg between calls to the tracker, so the X value that comes back
 * tells which moment the bot is seeing. Time passes only through Run, which steps whole frames.
 */
using System.Numerics;
using Engine;

public class GiftPositionTrackerTests : GameTestBase
{
    private static void Run(float seconds)
    {
        // Rounding keeps float error from dropping a frame: 0.6 s gives 36 frames even if the
        // product falls just under 36.
        for (int i = 0; i < (int)Math.Round(seconds * 60f); i++) Frame();
    }

    [Fact]
    public void A_bot_keeps_the_first_spot_through_a_second_knock_and_is_frozen_anew_after_its_freeze_ends()
    {
        EngineLoop.Install();
        var egg = new GameObject("Egg").AddComponent<GiftController>().Transform;
        var bot = new GameObject("Bot").AddComponent<PlayerInputController>();
        var tracker = GameManager.I.Match.GiftPositionTracker;
        float freeze = GiftPositionTracker.DEFAULT_TRACKING_FREEZE_SECONDS;

        egg.Position = new Vector3(1f, 0f, 0f);
        tracker.FreezeTrackingForBot(bot);
        egg.Position = new Vector3(2f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 0f), tracker.GiftTrackingPositionForBot(bot));

        Run(freeze * 0.5f);
        tracker.FreezeTrackingForBot(bot);
        egg.Position = new Vector3(3f, 0f, 0f);
        // Now 1.25 freeze times have passed since the first knock but only 0.75 since the second,
        // so only an extended freeze still holds.
        Run(freeze * 0.75f);
        // The second knock extended the freeze without moving the believed spot.
        Assert.Equal(new Vector3(1f, 0f, 0f), tracker.GiftTrackingPositionForBot(bot));
        // This brings it to 1.25 freeze times after the second knock, so the bot sees the live
        // position again.
        Run(freeze * 0.5f);
        Assert.Equal(new Vector3(3f, 0f, 0f), tracker.GiftTrackingPositionForBot(bot));

        tracker.FreezeTrackingForBot(bot);
        egg.Position = new Vector3(4f, 0f, 0f);
        Assert.Equal(new Vector3(3f, 0f, 0f), tracker.GiftTrackingPositionForBot(bot));
    }

    [Fact]
    public void A_global_freeze_shows_its_spot_for_its_time_but_a_bot_frozen_on_its_own_sees_its_own_spot()
    {
        EngineLoop.Install();
        var egg = new GameObject("Egg").AddComponent<GiftController>().Transform;
        var own = new GameObject("Own").AddComponent<PlayerInputController>();
        var other = new GameObject("Other").AddComponent<PlayerInputController>();
        var tracker = GameManager.I.Match.GiftPositionTracker;

        egg.Position = new Vector3(5f, 0f, 0f);
        tracker.FreezeTrackingForBot(own);
        egg.Position = new Vector3(6f, 0f, 0f);
        // The global freeze shows the position stored here, so it is set before the egg moves on
        // to 7.
        tracker.GiftTrackingPosition = egg.Position;
        tracker.FreezeTracking(0.5f);
        egg.Position = new Vector3(7f, 0f, 0f);

        Assert.True(tracker.TrackingFrozen);
        Assert.Equal(new Vector3(6f, 0f, 0f), tracker.GiftTrackingPositionForBot(other));
        Assert.Equal(new Vector3(5f, 0f, 0f), tracker.GiftTrackingPositionForBot(own));
        Run(0.6f);
        Assert.False(tracker.TrackingFrozen);
        Assert.Equal(new Vector3(7f, 0f, 0f), tracker.GiftTrackingPositionForBot(other));
    }
}
