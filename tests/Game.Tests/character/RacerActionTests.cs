/*
 * Checks which racer actions are allowed in which CharacterState, and what a hit does to the racer
 * that takes it. Hits arrive either through OnPlayerAttacked called directly or as a raised event,
 * which finds its racer by the view id attached beforehand. State, animator flags, egg fakes,
 * played sounds and sent RPCs are then read back. Timed changes need RunFor, while accepted and
 * refused actions show at once.
 */
using System.Numerics;

public class RacerActionTests : RacerTestBase
{
    /// <summary>
    /// The hit is blended from the flat push towards the same push tilted up by the angle. For 12
    /// at 45 degrees and 0.6, X is 0.4 × 12 + 0.6 × 8.485 = 9.891 and Y is 0.6 × 8.485 = 5.091. A
    /// push to the left is mirrored, so it tilts up too. The blend is clamped to 0..1: 3 acts as 1,
    /// and -1 leaves the flat push.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 12f, 45f, 0.6f, 9.891f, 5.091f)]
    [InlineData(-1f, 0f, 12f, 45f, 0.6f, -9.891f, 5.091f)]
    [InlineData(1f, 0f, 14.4f, 60f, 0.6f, 10.08f, 7.482f)]
    [InlineData(0f, 1f, 10f, 45f, 0.6f, -4.243f, 8.243f)]
    [InlineData(1f, 0f, 6f, 75f, 1f, 1.553f, 5.796f)]
    [InlineData(1f, 0f, 6f, 75f, 3f, 1.553f, 5.796f)]
    [InlineData(1f, 0f, 6f, 75f, -1f, 6f, 0f)]
    public void Hit_vectors(float dx, float dy, float amount, float angle, float lerp, float x, float y)
    {
        var v = DemoScene.GetHitVector(new Vector3(dx, dy, 0f), amount, angle, lerp);
        Assert.Equal(x, v.X, 2);
        Assert.Equal(y, v.Y, 2);
        Assert.Equal(0f, v.Z);
    }

    [Fact]
    public void Punches_are_allowed_in_normal_and_immune_only()
    {
        var r = CreateActiveRacer("r");
        r.Scene.OnPlayerAttacked(new Vector3(1f, 0f, 0f), 12f, false);
        r.Scene.TryAttack();
        Assert.Equal(HitboxState.Idle, r.Hitbox.State.CurrentValue);
        // The first attack was refused because of the stun; 0.8 seconds later the racer is immune
        // and may punch again.
        RunFor(0.8f);
        Assert.Equal(CharacterState.Immune, r.Scene.State);
        r.Scene.TryAttack();
        Assert.Equal(HitboxState.Preparing, r.Hitbox.State.CurrentValue);

        // Squat and dash each get a fresh racer, so no state left from the hit above can cause the
        // refusal.
        var squat = CreateActiveRacer("s");
        squat.Scene.TrySquat();
        Assert.Equal(CharacterState.Squat, squat.Scene.State);
        squat.Scene.TryAttack();
        Assert.Equal(HitboxState.Idle, squat.Hitbox.State.CurrentValue);

        var dash = CreateActiveRacer("d");
        dash.Scene.TryDash();
        dash.Scene.TryAttack();
        Assert.Equal(HitboxState.Idle, dash.Hitbox.State.CurrentValue);
    }

    [Fact]
    public void A_squat_ends_by_itself_and_is_refused_in_the_air_or_during_a_punch()
    {
        var r = CreateActiveRacer("r");
        r.Scene.TrySquat();
        Assert.True(r.Animator.GetBool(DemoScene.PARAM_IS_SQUATTING));
        RunFor(0.6f);
        Assert.Equal(CharacterState.Normal, r.Scene.State);
        // IsSquating is still true although the state is back to Normal, so the flag cannot stand
        // in for the state.
        Assert.True(r.Scene.IsSquating);

        r.Scene.SetJumpState(JumpState.Jumping);
        r.Scene.TrySquat();
        Assert.Equal(CharacterState.Normal, r.Scene.State);
        // Back on the ground first, so that the running punch is the one remaining reason to
        // refuse the squat.
        r.Scene.SetJumpState(JumpState.OnGround);
        r.Scene.TryAttack();
        r.Scene.TrySquat();
        Assert.Equal(CharacterState.Normal, r.Scene.State);
    }

    [Fact]
    public void Stun_lasts_its_time_then_immune_then_normal_and_hits_are_ignored_meanwhile()
    {
        var egg = new FakeEgg();
        Match.Egg = egg;
        var r = CreateActiveRacer("r");
        // View id 5 is the defender named in the events below; without it they would not be
        // matched to this racer.
        r.Scene.AttachNetworkView(new FakeNetworkView(5));
        DomainEvents.Raise(new OnPlayerAttacked(6, false, 5, new Vector3(1f, 0f, 0f), 12f));
        Assert.Equal(CharacterState.Stunned, r.Scene.State);
        Assert.True(r.Animator.GetBool(DemoScene.PARAM_IS_STUNNED));
        // A second hit during the stun, this time a dash, must change nothing: the Beaten sound is
        // counted once at the end.
        DomainEvents.Raise(new OnPlayerAttacked(6, true, 5, new Vector3(-1f, 0f, 0f), 12f));
        RunFor(0.7f);
        Assert.Equal(CharacterState.Stunned, r.Scene.State);
        RunFor(0.1f);
        Assert.Equal(CharacterState.Immune, r.Scene.State);
        Assert.False(r.Animator.GetBool(DemoScene.PARAM_IS_STUNNED));
        Assert.True(r.Animator.GetBool(DemoScene.PARAM_IS_IMMUNE));
        // The stun ends between 0.7 and 0.8 seconds after the hit. This hit lands in the immune
        // phase, which lasts until between 0.9 and 1 second later and is not cut short by it.
        DomainEvents.Raise(new OnPlayerAttacked(6, false, 5, new Vector3(1f, 0f, 0f), 12f));
        RunFor(0.9f);
        Assert.Equal(CharacterState.Immune, r.Scene.State);
        RunFor(0.1f);
        Assert.Equal(CharacterState.Normal, r.Scene.State);
        Assert.Equal(1, egg.Rechecks);
        Assert.Equal(1, Scene.Sounds.Count(s => s == Sound.Beaten));
    }

    [Fact]
    public void A_stunned_racer_with_a_ready_dash_dashes_out_at_once()
    {
        var egg = new FakeEgg();
        Match.Egg = egg;
        var r = CreateActiveRacer("r");
        r.Scene.OnPlayerAttacked(new Vector3(1f, 0f, 0f), 12f, false);
        Frame();
        r.Scene.TryDash();
        Assert.Equal(CharacterState.Dash, r.Scene.State);
        Assert.False(r.Animator.GetBool(DemoScene.PARAM_IS_STUNNED));
        // The egg's colliders are rechecked as soon as the dash breaks the stun, not when the stun
        // would have run out.
        Assert.Equal(1, egg.Rechecks);
        RunFor(2f);
        Assert.Equal(CharacterState.Dash, r.Scene.State);
        Assert.True(r.Scene.IsDashCharging);
        // The first dash is still running and its charge is not ready, so this attempt is refused
        // and the count stays at 1.
        r.Scene.TryDash();
        Assert.Equal(1, r.Scene.DashCount);
    }

    /// <summary>
    /// Stores the force it was dropped with; Lost stays null as long as no drop has happened.
    /// </summary>
    private sealed class HeldEgg : IRacerEgg
    {
        public Vector3? Lost;
        public void TryLostByPlayer(Vector3 force) => Lost = force;
        public void RecheckColliders() { }
    }

    [Fact]
    public void A_hit_holder_drops_the_egg_with_the_egg_force_and_the_local_player_is_told()
    {
        var notices = new List<NoticeType>();
        var listener = new NoticeListener(notices);
        var r = CreateActiveRacer("r");
        r.Scene.AttachNetworkView(new FakeNetworkView(5));
        var egg = new HeldEgg();
        r.Scene.OwnedGift.Value = egg;
        r.Scene.OnPlayerAttacked(new Vector3(1f, 0f, 0f), 12f, false);
        // These are the numbers of the Hit_vectors row for 14.4 at 60 degrees, and 14.4 is 1.2
        // times the hit's 12. The egg thus flies harder and steeper than a push of 12 at 45
        // degrees.
        Assert.Equal(10.08f, egg.Lost!.Value.X, 2);
        Assert.Equal(7.482f, egg.Lost.Value.Y, 2);
        Assert.Equal(new[] { NoticeType.EggWasSnatched }, notices);
        // With the egg gone from the racer, the call to snatch it back follows within 5.05
        // seconds.
        r.Scene.OwnedGift.Value = null;
        RunFor(5.05f);
        Assert.Equal(new[] { NoticeType.EggWasSnatched, NoticeType.GoToSnatchEgg }, notices);
        // Keeps the listener reachable until all notices are in, so its subscription cannot lapse
        // if the events do not hold on to it themselves.
        GC.KeepAlive(listener);
    }

    private sealed class NoticeListener
    {
        private readonly List<NoticeType> m_notices;
        public NoticeListener(List<NoticeType> notices)
        {
            m_notices = notices;
            DomainEvents.Register<RequestShowNotice>(Handle);
        }
        private void Handle(RequestShowNotice e) => m_notices.Add(e.Type);
    }

    /// <summary>
    /// The first row meets every condition; each later row breaks just one: the racer hitting
    /// itself, a dash, and a client that is not the master. The stun is expected in all four, so
    /// only the energy grant depends on them.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false, true, true)]
    [InlineData(2, 2, false, true, false)]
    [InlineData(1, 2, true, true, false)]
    [InlineData(1, 2, false, false, false)]
    public void Only_the_master_grants_energy_for_another_racers_non_dash_punch(int attacker, int defender, bool dash, bool master, bool grants)
    {
        Room.IsConnected = true;
        Room.IsMaster = master;
        var r = CreateActiveRacer("r");
        var view = new FakeNetworkView(2, isMine: true);
        r.Scene.AttachNetworkView(view);
        DomainEvents.Raise(new OnPlayerAttacked(attacker, dash, defender, new Vector3(1f, 0f, 0f), 12f));
        Assert.Equal(CharacterState.Stunned, r.Scene.State);
        // The grant is seen as an RPC sent through the defender's view, not as a change in the
        // racer.
        Assert.Equal(grants, view.Sent.Any(s => s.Method == nameof(DemoScene.RPCDashEnergyCharged)));
    }
}
