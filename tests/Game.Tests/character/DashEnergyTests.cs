/*
 * Checks how dash energy is gained and spent: by the slow charge, by orbs from landed punches, by
 * the catch-up rule, and by the bots' own punch count and cool-down. Tests build racers and panels
 * through the RacerTestBase helpers, advance simulated time with Frame and RunFor, then read the
 * outcome from the panel or the racer's scene. Where a racer uses a panel, it is assigned to
 * Scene.InputPanel before the racer is created. Time limits are probed in pairs, shortly before
 * and shortly after the expected moment, so a changed duration fails on one side or the other.
 */
using System.Numerics;
using Engine;

public class DashEnergyTests : RacerTestBase
{
    [Fact]
    public void The_slow_charge_fills_an_empty_gauge_in_30_seconds_and_readies_the_dash()
    {
        var panel = CreatePanel();
        Scene.InputPanel = panel;
        var r = CreateActiveRacer("r");
        DomainEvents.Raise(new OnGameStarted());
        Assert.True(r.Scene.IsDashCharging);
        Assert.False(panel.IsDashReadyShown);
        RunFor(29.8f);
        Assert.True(r.Scene.IsDashCharging);
        // 29.8 of 30 seconds gives a fill of about 0.993; the range leaves room for frame rounding
        // but still excludes a full gauge.
        Assert.InRange(panel.DashChargeFill, 0.98f, 0.999f);
        RunFor(0.3f);
        Assert.False(r.Scene.IsDashCharging);
        Assert.True(panel.IsDashReadyShown);
        Assert.Contains(Sound.DashFull, Scene.Sounds);

        r.Scene.TryDash();
        Assert.Equal(0f, panel.DashEnergy);
        Assert.False(panel.IsDashReadyShown);
        // The extra 0.05 s carries the run past the end of the dash, after which the slow charge
        // must have restarted without another game event.
        RunFor(GameSettings.I.DashingTime + 0.05f);
        Assert.True(panel.IsCharging);
    }

    [Fact]
    public void In_the_tutorial_no_slow_charge_starts_and_a_queued_full_gauge_readies_the_dash()
    {
        Match.JoinGameType = JoinGameType.Tutorial;
        var panel = CreatePanel();
        Scene.InputPanel = panel;
        var r = CreateActiveRacer("r");
        DomainEvents.Raise(new OnGameStarted());
        Assert.False(panel.IsCharging);
        RunFor(1f);
        Assert.Equal(0f, panel.DashEnergy);
        // AddDashEnergy is a queue, not the gauge: the next frame moves the amount into the energy
        // and sets the queue back to zero.
        panel.AddDashEnergy = GameSettings.I.FullDashEnergy;
        Frame();
        Assert.True(panel.IsDashReadyShown);
        Assert.Equal(0f, panel.AddDashEnergy);
    }

    [Fact]
    public void Energy_above_full_keeps_the_fill_above_one_and_a_full_gauge_only_glows()
    {
        var panel = CreatePanel();
        bool ready = false;
        panel.StartChargeDashEnergy(() => ready = true);
        RunFor(2.75f);
        panel.StopChargeDashEnergy();
        // The partial charge is read back rather than assumed to be 2.75, so the sum below does
        // not depend on frame rounding.
        float before = panel.DashEnergy;
        // Whatever was charged before, the total becomes 30 + 5 - 2 = 33, a fill of 1.1, which
        // shows that the surplus is not clamped away.
        Assert.True(panel.ChargeDashEnergy(30f - before + 5f - 2f));
        Assert.True(panel.DashChargeFill > 1f);
        Assert.True(ready);
        Assert.False(panel.IsCharging);
        Frame();
        int texts = GameObject.FindObjectsOfType<ChargeDashTextDisplay>().Count;
        Assert.Equal(1, texts);

        int chargeSounds = Scene.Sounds.Count(s => s == Sound.DashCharge);
        // On a gauge that is already full the call returns false and adds no second floating text,
        // yet it still plays the charge sound and starts the glow.
        Assert.False(panel.ChargeDashEnergy(5f));
        Assert.Equal(chargeSounds + 1, Scene.Sounds.Count(s => s == Sound.DashCharge));
        Assert.Equal("Animation_CDGlow", ((RacerAnimatorParameters)panel.DashButtonAnimation).CurrentState);
        Assert.Single(GameObject.FindObjectsOfType<ChargeDashTextDisplay>());
        RunFor(1.1f);
        Assert.Empty(GameObject.FindObjectsOfType<ChargeDashTextDisplay>());
    }

    [Fact]
    public void The_floating_text_shows_the_shortest_form()
    {
        var panel = CreatePanel();
        panel.ChargeDashEnergy(5f);
        panel.ChargeDashEnergy(2.5f);
        var texts = GameObject.FindObjectsOfType<ChargeDashTextDisplay>().Select(t => t.Text).ToList();
        Assert.Equal(new[] { "+5", "+2.5" }, texts);
    }

    [Fact]
    public void A_landed_punch_sends_an_orb_that_adds_five_about_two_seconds_later_unless_the_panel_is_hidden()
    {
        UseGameSettings("""{"m_isLocalPlay": true}""");
        var panel = CreatePanel();
        Scene.InputPanel = panel;
        var a = CreateActiveRacer("a", x: 0f);
        var b = CreateRacer("b", x: 2f);
        a.Scene.TryAttack();
        while (a.Hitbox.State.CurrentValue != HitboxState.Attacking) Frame();
        // The overlap is reported by hand, and only once the hitbox is in its Attacking state, so
        // the hit counts as a landed punch.
        a.Hitbox.OnHitboxTriggerEnter(b.Scene.GameObject);
        var orb = Assert.Single(GameObject.FindObjectsOfType<DashEnergyController>());
        Assert.Equal(b.Position.Y + 2f, orb.Transform.Position.Y, 3);
        // The victim stands to the right of the attacker, so the orb leaves to the right, and
        // climbs more steeply than 45 degrees.
        Assert.True(orb.Velocity.X > 0f && orb.Velocity.Y > orb.Velocity.X);
        RunFor(1.9f);
        Assert.Equal(0f, panel.DashEnergy);
        RunFor(0.2f);
        Assert.Equal(5f, panel.DashEnergy);
        Assert.Empty(GameObject.FindObjectsOfType<DashEnergyController>());

        a.Scene.ChargeDashEnergy(b.Position, new Vector3(-1f, 0f, 0f));
        // The panel is hidden while the second orb is still in flight. Its five points must then
        // be dropped, neither added to the gauge nor left in the queue for later.
        panel.SetInputButtonActive(false);
        RunFor(2.1f);
        Assert.Equal(5f, panel.DashEnergy);
        Assert.Equal(0f, panel.AddDashEnergy);
    }

    [Fact]
    public void A_bot_gets_its_dash_back_after_six_landed_punches_and_the_seventh_counts_from_one()
    {
        var bot = CreateActiveRacer("bot", type: PlayerType.Bot);
        bot.Scene.TryDash();
        RunFor(GameSettings.I.DashingTime + 0.05f);
        Assert.True(bot.Scene.IsDashCharging);
        // Five punches leave the charge running. The sixth ends it and resets the count to 0, so
        // the seventh reads 1 rather than 7.
        for (int i = 0; i < 5; i++) bot.Scene.ChargeDashEnergy(Vector3.Zero, Vector3.UnitX);
        Assert.True(bot.Scene.IsDashCharging);
        bot.Scene.ChargeDashEnergy(Vector3.Zero, Vector3.UnitX);
        Assert.False(bot.Scene.IsDashCharging);
        Assert.Equal(0, bot.Scene.BotChargeDashCount);
        bot.Scene.ChargeDashEnergy(Vector3.Zero, Vector3.UnitX);
        Assert.Equal(1, bot.Scene.BotChargeDashCount);
        Assert.Empty(GameObject.FindObjectsOfType<DashEnergyController>());
    }

    [Fact]
    public void A_bot_dash_comes_back_after_its_cool_down()
    {
        var bot = CreateActiveRacer("bot", type: PlayerType.Bot);
        bot.Scene.TryDash();
        // The wait starts at the dash itself, so the 30 seconds include the time spent dashing:
        // still charging at 29.9, ready by 30.1.
        RunFor(29.9f);
        Assert.True(bot.Scene.IsDashCharging);
        RunFor(0.2f);
        Assert.False(bot.Scene.IsDashCharging);
    }

    private sealed class Progress : IRaceProgress
    {
        public readonly Dictionary<DemoScene, float> Values = new();
        /// <summary>
        /// A racer without an entry counts as being at 0, the start of the course.
        /// </summary>
        public float GetProgress(DemoScene racer) => Values.GetValueOrDefault(racer);
    }

    private sealed class Notices
    {
        public int FullDash;
        /// <summary>
        /// Subscribes on construction, so an instance must exist before the notices it is meant to
        /// count are raised.
        /// </summary>
        public Notices() => DomainEvents.Register<RequestShowNotice>(Handle);
        private void Handle(RequestShowNotice e) { if (e.Type == NoticeType.ChargeFullDashEnergy) FullDash++; }
    }

    [Fact]
    public void The_catch_up_rule_fills_the_gauge_when_half_a_course_behind_the_holder_then_pauses_15_seconds()
    {
        var notices = new Notices();
        var panel = CreatePanel();
        Scene.InputPanel = panel;
        var progress = new Progress();
        GameManager.I.Match.Progress = progress;
        var me = CreateActiveRacer("me");
        var holder = CreateActiveRacer("holder", type: PlayerType.Bot);

        // The gap of 0.6 is wide enough for the rule, but nobody holds the egg yet, so two seconds
        // pass without a fill.
        progress.Values[holder.Scene] = 0.7f;
        progress.Values[me.Scene] = 0.1f;
        RunFor(2.1f);
        Assert.Equal(0f, panel.DashEnergy);

        holder.Scene.OwnedGift.Value = new FakeEgg();
        RunFor(1.05f);
        Assert.Equal(30f, panel.DashEnergy);
        Assert.Equal(1, notices.FullDash);
        Assert.False(me.Scene.IsProgressCheckRunning);

        panel.ResetDashEnergy();
        // At 14.5 s the pause still blocks a refill although the gap is unchanged; by 16.1 s the
        // pause and the next check have both passed.
        RunFor(14.5f);
        Assert.Equal(0f, panel.DashEnergy);
        RunFor(1.6f);
        Assert.Equal(30f, panel.DashEnergy);
        Assert.Equal(2, notices.FullDash);

        panel.ResetDashEnergy();
        // The gap is now 0.7 - 0.21 = 0.49, just under half a course. Running 17 s outlasts the
        // pause, so an empty gauge can only come from the gap.
        progress.Values[me.Scene] = 0.21f;
        RunFor(17f);
        Assert.Equal(0f, panel.DashEnergy);
    }
}
