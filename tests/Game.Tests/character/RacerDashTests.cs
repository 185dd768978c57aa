/// <summary>The dash's readiness rules on their own.</summary>
public class RacerDashTests
{
    /// <summary>
    /// A stun alone does not block the dash, but a dash under way does, even when the charge is
    /// ready.
    /// </summary>
    [Theory]
    [InlineData(true, false, CharacterState.Normal, true)]
    [InlineData(true, false, CharacterState.Stunned, true)]
    [InlineData(false, false, CharacterState.Normal, false)]
    [InlineData(true, true, CharacterState.Normal, false)]
    [InlineData(true, false, CharacterState.Dash, false)]
    public void A_dash_starts_only_when_the_racer_may_act_and_it_is_ready(bool executable, bool charging, CharacterState state, bool starts) =>
        Assert.Equal(starts, new RacerDash { IsCharging = charging }.CanStart(executable, state));

    /// <summary>
    /// With three hits needed, the third ends the charge and uses up all three. Hits on a ready
    /// dash pile up: four are stored, the fifth arrives while charging, three are spent and two
    /// remain.
    /// </summary>
    [Fact]
    public void A_bots_hits_make_a_charging_dash_ready_and_only_the_hits_used_are_taken_off()
    {
        var dash = new RacerDash();
        // A dash that does not count for the player still begins charging but leaves Count at 0.
        dash.Start(countsForPlayer: false);
        Assert.Equal((true, true, 0), (dash.IsDashing, dash.IsCharging, dash.Count));
        Assert.False(dash.CountBotHit(3));
        Assert.False(dash.CountBotHit(3));
        Assert.True(dash.CountBotHit(3));
        Assert.Equal((false, 0), (dash.IsCharging, dash.BotHitCount));

        // Ready already: hits are kept for the next charge.
        for (int i = 0; i < 4; i++) Assert.False(dash.CountBotHit(3));
        dash.IsCharging = true;
        Assert.True(dash.CountBotHit(3));
        Assert.Equal(2, dash.BotHitCount);

        dash.Start(countsForPlayer: true);
        Assert.Equal(1, dash.Count);
    }
}
