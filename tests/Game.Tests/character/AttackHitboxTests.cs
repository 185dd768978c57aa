/*
 * Exercises the punch from TryAttack to the next accepted attack, and what a touch does to the
 * racer that is hit. The hitbox runs through Preparing, Attacking, Retracting and Cooldown back to
 * Idle as frames are stepped, so tests wait for a state or a time before they act. Touches are
 * made by calling OnHitboxTriggerEnter directly instead of relying on physics overlaps. In local
 * play a hit takes effect within that call, while in networked play it is sent as an RPC and takes
 * effect when that runs.
 */
using System.Numerics;
using Engine;

public class AttackHitboxTests : RacerTestBase
{
    [Theory]
    [InlineData(PlayerType.Player, true)]
    [InlineData(PlayerType.Bot, false)]
    public void Punch_reaches_out_by_065_is_back_by_085_and_the_next_is_accepted_at_105(PlayerType type, bool withPanel)
    {
        if (withPanel) Scene.InputPanel = CreatePanel();
        var r = CreateActiveRacer("r", type: type, facingRight: true);
        var hitbox = r.Hitbox;
        var rest = hitbox.InitialPosition;
        double start = Time.CurrentTimeAsDouble;
        // The small addition keeps a sum of frame times that ends just short of a limit from being
        // read as the frame before.
        double Elapsed() => Time.CurrentTimeAsDouble - start + 1e-4;

        r.Scene.TryAttack();
        Assert.Equal(HitboxState.Preparing, hitbox.State.CurrentValue);
        Assert.Equal(Color.Green, hitbox.Tint);
        Assert.False(hitbox.ColliderEnabled);

        var seen = new List<(double T, HitboxState S, float X)>();
        bool secondAccepted = false;
        double acceptedAt = 0;
        while (Elapsed() < 1.2)
        {
            Frame(DT);
            seen.Add((Elapsed(), hitbox.State.CurrentValue, hitbox.Transform.LocalPosition.X - rest.X));
            // An idle hitbox does not yet mean the racer may punch again, so the attack is retried
            // on each idle frame and counts as accepted only once the state turns to Preparing.
            if (!secondAccepted && hitbox.State.CurrentValue == HitboxState.Idle)
            {
                r.Scene.TryAttack();
                if (hitbox.State.CurrentValue == HitboxState.Preparing) { secondAccepted = true; acceptedAt = Elapsed(); }
            }
        }

        // Full reach is 3 units from rest; the first sample within 0.0001 of it gives the time.
        double fullAt = seen.First(s => MathF.Abs(s.X - 3f) < 1e-4f).T;
        Assert.InRange(fullAt, 0.62, 0.66);
        // Only samples before 0.24 s are checked, which keeps the frame on which the state changes
        // out of the comparison.
        Assert.All(seen.Where(s => s.T < 0.24), s => Assert.Equal(HitboxState.Preparing, s.S));
        Assert.All(seen.Where(s => s.S == HitboxState.Attacking), s => Assert.True(s.X > 0f));
        double backAt = seen.First(s => s.S == HitboxState.Cooldown).T;
        Assert.InRange(backAt, 0.82, 0.86);
        Assert.Equal(0f, seen.First(s => s.S == HitboxState.Cooldown).X, 4);
        Assert.True(secondAccepted);
        Assert.InRange(acceptedAt, 1.02, 1.07);
    }

    [Fact]
    public void States_tint_the_sprite_and_only_attacking_enables_the_area()
    {
        var r = CreateActiveRacer("r", type: PlayerType.Bot);
        var seen = new Dictionary<HitboxState, (Color Tint, bool Enabled)>();
        r.Scene.TryAttack();
        for (int i = 0; i < 80; i++)
        {
            // Later frames overwrite earlier ones, so each state keeps its last tint and area
            // flag. A state not met within the 80 frames would make the lookups below throw.
            seen[r.Hitbox.State.CurrentValue] = (r.Hitbox.Tint, r.Hitbox.ColliderEnabled);
            Frame();
        }
        Assert.Equal((Color.Green, false), seen[HitboxState.Preparing]);
        Assert.Equal((Color.Red, true), seen[HitboxState.Attacking]);
        Assert.Equal((Color.Yellow, false), seen[HitboxState.Retracting]);
        Assert.Equal((new Color(1f, 0f, 1f), false), seen[HitboxState.Cooldown]);
        Assert.Equal((Color.Blue, false), seen[HitboxState.Idle]);
    }

    [Fact]
    public void A_racer_facing_left_punches_left_and_cannot_turn_mid_punch()
    {
        var r = CreateActiveRacer("r", facingRight: false);
        r.Scene.TryAttack();
        // Half a second falls in the outward part of the punch, which reaches full length at about
        // 0.65 s, so the fist is well past 1 unit to the left.
        RunFor(0.5f);
        Assert.True(r.Hitbox.Transform.LocalPosition.X < -1f);
        r.Scene.ApplyMotion(new Vector3(1f, 0f, 0f));
        Assert.False(r.Scene.IsFacingRight);
    }

    [Fact]
    public void A_dash_during_preparing_puts_the_fist_back_and_a_punch_works_after_the_dash()
    {
        var r = CreateActiveRacer("r");
        r.Scene.TryAttack();
        Frame();
        r.Scene.TryDash();
        Assert.Equal(HitboxState.Idle, r.Hitbox.State.CurrentValue);
        Assert.Equal(r.Hitbox.InitialPosition, r.Hitbox.Transform.LocalPosition);
        Assert.False(r.Scene.IsAttackingCoolDown);
        // The area is on although the state is Idle, because the dash hits with the same hitbox.
        Assert.True(r.Hitbox.ColliderEnabled);

        // An attack during the dash is refused: the state stays Idle instead of going to
        // Preparing.
        r.Scene.TryAttack();
        Assert.Equal(HitboxState.Idle, r.Hitbox.State.CurrentValue);
        // The extra 0.05 s carries the race past the end of the dash, when the area is switched
        // off again and attacks are accepted.
        RunFor(GameSettings.I.DashingTime + 0.05f);
        Assert.False(r.Hitbox.ColliderEnabled);
        r.Scene.TryAttack();
        Assert.Equal(HitboxState.Preparing, r.Hitbox.State.CurrentValue);
    }

    /// <summary>
    /// A collider that reports it is no circle, with a radius that would show whether sizing
    /// touched it.
    /// </summary>
    private sealed class BoxCollider : IHitboxCollider
    {
        public bool Enabled { get; set; }
        public bool IsCircle => false;
        public float Radius { get; set; } = 0.5f;
    }

    [Fact]
    public void A_hitbox_that_is_not_a_circle_keeps_its_size_and_logs()
    {
        var logs = new List<string>();
        Debug.LogReceived += (_, m) => logs.Add(m);
        var r = CreateRacer("r");
        var box = new BoxCollider();
        r.Hitbox.Collider = box;
        // The collider was swapped after the racer was created, so sizing is called again to meet
        // the new one.
        r.Hitbox.ApplyHitboxSize();
        Assert.Equal(0.5f, box.Radius);
        Assert.Contains(AttackHitboxController.UNSUPPORTED_HITBOX_MESSAGE, logs);
    }

    [Fact]
    public void In_local_play_touching_two_racers_hits_both_and_re_entering_hits_again()
    {
        UseGameSettings("""{"m_isLocalPlay": true}""");
        var a = CreateActiveRacer("a", x: 0f, type: PlayerType.Bot);
        var b = CreateRacer("b", x: 2f);
        var c = CreateRacer("c", x: 2.5f);
        a.Scene.TryAttack();
        while (a.Hitbox.State.CurrentValue != HitboxState.Attacking) Frame();
        a.Hitbox.OnHitboxTriggerEnter(b.Scene.GameObject);
        a.Hitbox.OnHitboxTriggerEnter(c.Scene.GameObject);
        // The racer's own body is ignored: it stays Normal and the charge count below is 2, one
        // for b and one for c.
        a.Hitbox.OnHitboxTriggerEnter(a.Scene.GameObject);
        Assert.Equal(CharacterState.Stunned, b.Scene.State);
        Assert.Equal(CharacterState.Stunned, c.Scene.State);
        Assert.Equal(CharacterState.Normal, a.Scene.State);
        Assert.Equal(2, a.Scene.BotChargeDashCount);

        // The same racer touched again in a later punch is hit again.
        var d = CreateRacer("d", x: 1f);
        a.Hitbox.OnHitboxTriggerEnter(d.Scene.GameObject);
        // The next punch is accepted about 1.05 s after the last, so 1.8 s leaves the hitbox ready
        // for a new one.
        RunFor(1.8f);
        a.Scene.TryAttack();
        while (a.Hitbox.State.CurrentValue != HitboxState.Attacking) Frame();
        a.Hitbox.OnHitboxTriggerEnter(d.Scene.GameObject);
        Assert.Equal(CharacterState.Stunned, d.Scene.State);
    }

    [Theory]
    [InlineData(false, CharacterState.Squat, 1)]
    [InlineData(true, CharacterState.Stunned, 0)]
    public void A_punch_on_a_squatting_racer_is_dodged_but_a_dash_hit_stuns_it(bool dashing, CharacterState after, int dodges)
    {
        UseGameSettings("""{"m_isLocalPlay": true}""");
        var a = CreateActiveRacer("a", x: 0f);
        var b = CreateActiveRacer("b", x: 1f);
        Frame();
        b.Scene.ApplyMotion(new Vector3(0f, -1f, 0f));
        Assert.Equal(CharacterState.Squat, b.Scene.State);
        if (dashing) a.Scene.TryDash();
        else
        {
            a.Scene.TryAttack();
            // Preparing takes several frames, and the downward input is given again on each so
            // that b is still squatting when the fist becomes active.
            while (a.Hitbox.State.CurrentValue != HitboxState.Attacking) { Frame(); b.Scene.ApplyMotion(new Vector3(0f, -1f, 0f)); }
        }
        // The same touch is reported in both cases; whether the attacker is dashing decides
        // between a dodge and a stun.
        a.Hitbox.OnHitboxTriggerEnter(b.Scene.GameObject);
        Assert.Equal(after, b.Scene.State);
        Assert.Equal(dodges, b.Scene.DodgeCount);
        Assert.Equal(dodges == 1, b.Animator.GetBool(DemoScene.PARAM_IS_DODGED));
        // Neither a dodge nor a stun leaves a dash energy object in the scene.
        Assert.Empty(GameObject.FindObjectsOfType<DashEnergyController>());
        if (dodges == 1)
        {
            RunFor(GameSettings.I.DodgeDuration + 0.05f);
            Assert.False(b.Animator.GetBool(DemoScene.PARAM_IS_DODGED));
        }
    }

    [Fact]
    public void Networked_play_sends_the_hit_to_everyone_and_each_client_decides()
    {
        Room.IsConnected = true;
        var a = CreateActiveRacer("a", x: 0f);
        var b = CreateRacer("b", x: 2f);
        var view = new FakeNetworkView(1001);
        a.Scene.AttachNetworkView(view);
        b.Scene.AttachNetworkView(new FakeNetworkView(2001, isMine: false));
        a.Scene.TryAttack();
        while (a.Hitbox.State.CurrentValue != HitboxState.Attacking) Frame();
        a.Hitbox.OnHitboxTriggerEnter(b.Scene.GameObject);
        // Touching only sends the call, so b is unharmed until the RPC is run.
        Assert.Equal(CharacterState.Normal, b.Scene.State);
        var (method, args) = Assert.Single(view.Sent);
        Assert.Equal(nameof(DemoScene.RPCPlayerAttacked), method);
        // The arguments begin with the view ids of attacker and target, followed by the direction,
        // which points right from a at 0 to b at 2.
        Assert.Equal(1001, args[0]);
        Assert.Equal(2001, args[1]);
        Assert.Equal(new Vector3(1f, 0f, 0f), (Vector3)args[2]);
        Assert.Equal(12f, args[3]);
        Assert.Equal(false, args[4]);

        // The fake view merely records what is sent, so the test delivers the call itself, as a
        // receiving client would.
        a.Scene.RPCPlayerAttacked(1001, 2001, new Vector3(1f, 0f, 0f), 12f, false);
        Assert.Equal(CharacterState.Stunned, b.Scene.State);
    }
}
