/*
 * Steps DemoScene frame by frame and compares its velocity, state and movement settings with
 * values worked out in the test. Frame() comes before each ApplyMotion or ApplyIntent, so every
 * motion step belongs to a new frame. Movement goes through FakeMover, whose floor limits and
 * one-way flag the tests set directly and whose grounded flags they read back. Expected speeds are
 * written as formulas in DT, with a gravity of 25.
 */
using System.Numerics;
using Engine;

public class DemoSceneMotionTests : RacerTestBase
{
    /// <summary>
    /// The limit is inclusive: 0.2499 does nothing and 0.25 runs. The racer starts facing left, so
    /// a push to the right shows up as a turn as well as a move.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.2499f, false)]
    [InlineData(0.25f, true)]
    [InlineData(1f, true)]
    public void The_stick_runs_and_turns_only_from_a_quarter(float x, bool runs)
    {
        var r = CreateRacer("r", facingRight: false);
        for (int i = 0; i < 10; i++) { Frame(); r.Scene.ApplyMotion(new Vector3(x, 0f, 0f)); }
        Assert.Equal(runs, r.Scene.IsFacingRight);
        Assert.Equal(runs, r.Position.X > 0.1f);
        if (!runs) Assert.Equal(0f, r.Position.X);
    }

    [Fact]
    public void A_jump_one_frame_after_a_ledge_still_jumps_but_not_two_frames_after_nor_in_the_air()
    {
        // Launch speed from v = sqrt(2 × height × gravity): height 3 and gravity 25 give about
        // 12.25.
        float jumpSpeed = MathF.Sqrt(2f * 3f * 25f);
        var r = CreateRacer("r", x: 0f);
        r.Mover.FloorMaxX = 0.5f;
        // Walks until the first move that ends without floor. FakeMover then reports IsBelow false
        // but WasGroundedLastFrame true, the one-frame state that still permits a jump.
        while (r.Mover.IsBelow) { Frame(); r.Scene.ApplyMotion(new Vector3(1f, 0f, 0f)); }
        Assert.True(r.Mover.WasGroundedLastFrame);

        Frame();
        r.Scene.ApplyMotion(new Vector3(1f, 1f, 0f));
        Assert.Equal(JumpState.Jumping, r.Scene.JumpState);
        // Gravity is already taken off in the frame of the jump, so the speed is one step below
        // the launch speed.
        Assert.Equal(jumpSpeed - 25f * DT, r.Scene.Velocity.Y, 3);

        for (int i = 0; i < 5; i++) { Frame(); r.Scene.ApplyMotion(Vector3.Zero); }
        float before = r.Scene.Velocity.Y;
        Frame();
        r.Scene.ApplyMotion(new Vector3(0f, 1f, 0f));
        // An accepted jump would reset the speed upwards; losing exactly one gravity step proves
        // the input was ignored.
        Assert.Equal(before - 25f * DT, r.Scene.Velocity.Y, 3);

        var late = CreateRacer("late", x: 0f);
        late.Mover.FloorMaxX = 0.5f;
        while (late.Mover.IsBelow) { Frame(); late.Scene.ApplyMotion(new Vector3(1f, 0f, 0f)); }
        // This additional airborne move clears WasGroundedLastFrame, so the jump in the next frame
        // comes too late. JumpState stays OnGround because walking off a ledge does not change it.
        Frame(); late.Scene.ApplyMotion(new Vector3(1f, 0f, 0f));
        Frame(); late.Scene.ApplyMotion(new Vector3(1f, 1f, 0f));
        Assert.Equal(JumpState.OnGround, late.Scene.JumpState);
        Assert.True(late.Scene.Velocity.Y < 0f);
    }

    [Fact]
    public void A_stunned_racer_ignores_input_but_takes_the_knock_and_falls_back()
    {
        var r = CreateRacer("r", facingRight: true);
        r.Scene.OnPlayerAttacked(new Vector3(1f, 0f, 0f), 12f, false);
        Assert.Equal(CharacterState.Stunned, r.Scene.State);

        Frame();
        // The stick points left and up, against the knock. Velocity must stay that of the knock
        // less one gravity step, with no turn and no jump.
        r.Scene.ApplyMotion(new Vector3(-1f, 1f, 0f));
        Assert.Equal(9.891f, r.Scene.Velocity.X, 2);
        Assert.Equal(5.091f - 25f * DT, r.Scene.Velocity.Y, 2);
        Assert.True(r.Scene.IsFacingRight);
        Assert.Equal(JumpState.OnGround, r.Scene.JumpState);

        // The loop stops at landing, and the cap of 40 frames keeps a racer that never lands from
        // hanging the test. Landing alone does not end the stun.
        for (int i = 0; i < 40 && !r.Mover.IsBelow; i++) { Frame(); r.Scene.ApplyMotion(new Vector3(-1f, 1f, 0f)); }
        Assert.True(r.Mover.IsBelow);
        Assert.True(r.Position.X > 1f);
        Assert.Equal(CharacterState.Stunned, r.Scene.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Releasing_the_stick_damps_speed_each_frame_and_rest_snapping_ends_it(bool snapping)
    {
        // The step and threshold are still given while the flag is off, so the second case proves
        // that the flag alone disables snapping.
        if (!snapping) UseGameSettings("""{"m_movementUseMinVelocityThreshold": false, "m_minVelocityStep": 0.5, "m_minVelocityThreshold": 0.6}""");
        var r = CreateRacer("r");
        r.Scene.ApplyForce(new Vector3(10f, 0f, 0f));
        Frame();
        r.Scene.ApplyMotion(Vector3.Zero);
        // Damping acts on the old speed, which was zero, before the force is added, so the first
        // frame shows the full 10.
        Assert.Equal(10f, r.Scene.Velocity.X, 3);

        Frame();
        r.Scene.ApplyMotion(Vector3.Zero);
        Assert.Equal(10f * (1f - 10f * DT), r.Scene.Velocity.X, 3);

        float previous = r.Scene.Velocity.X;
        for (int i = 0; i < 60; i++)
        {
            Frame();
            r.Scene.ApplyMotion(Vector3.Zero);
            float lerped = previous * (1f - 10f * DT);
            // Below 0.6 the damped speed also loses a flat 0.5, floored at zero: 0.55 becomes
            // 0.05, and the next frame ends at 0. Without snapping the speed only shrinks by a
            // constant factor and stays above zero.
            float expected = snapping && MathF.Abs(lerped) < 0.6f ? MathF.Max(MathF.Abs(lerped) - 0.5f, 0f) : lerped;
            Assert.Equal(expected, r.Scene.Velocity.X, 3);
            previous = r.Scene.Velocity.X;
        }
        if (snapping) Assert.Equal(0f, r.Scene.Velocity.X);
        else Assert.True(r.Scene.Velocity.X > 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dash_with_the_stick_released_keeps_running_the_way_the_racer_faces(bool facingRight)
    {
        var r = CreateActiveRacer("r", facingRight: facingRight);
        r.Scene.TryDash();
        Assert.Equal(CharacterState.Dash, r.Scene.State);
        for (int i = 0; i < 30; i++) { Frame(); r.Scene.ApplyMotion(Vector3.Zero); }
        float sign = facingRight ? 1f : -1f;
        Assert.Equal(sign, r.Scene.NormalizedHorizontalSpeed);
        // Multiplying by the sign lets one check cover both directions, since a dash to the left
        // has negative velocity.
        Assert.True(r.Scene.Velocity.X * sign > 10f);
        Assert.Equal(1f, r.Animator.GetFloat(DemoScene.PARAM_VELOCITY));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_down_arrow_drops_through_a_one_way_floor(bool downHeld, bool drops)
    {
        var r = CreateActiveRacer("r");
        r.Mover.FloorIsOneWay = true;
        if (downHeld) Keys.Held.Add(Key.Down);
        Frame();
        r.Scene.ApplyIntent(r.Scene.InputController!.ReadIntent());
        // Reads the mover's record of the last move, because Move clears
        // IgnoreOneWayPlatformsThisFrame before it returns.
        Assert.Equal(drops, r.Mover.IgnoredOneWayOnLastMove);
        Assert.Equal(!drops, r.Mover.IsBelow);
        // One frame of gravity, tripled, then multiplied by DT for distance. With a DT of 0.02,
        // for example, that is 25 × 0.02 × 3 × 0.02 = 0.03 below the floor.
        if (drops) Assert.Equal(-25f * DT * 3f * DT, r.Position.Y, 5);
    }

    [Fact]
    public void The_debug_racer_does_not_drop_with_the_humans_down_arrow()
    {
        var r = CreateActiveRacer("debug", type: PlayerType.DebugPlayer);
        r.Mover.FloorIsOneWay = true;
        Keys.Held.Add(Key.Down);
        Frame();
        r.Scene.ApplyIntent(r.Scene.InputController!.ReadIntent());
        Assert.True(r.Mover.IsBelow);
    }

    [Fact]
    public void Leaving_one_of_two_overlapping_grass_areas_keeps_the_slow_settings()
    {
        var r = CreateRacer("r");
        var slow = PlayerMovementGroupSettings.I.Get(MovementType.SlowGrass);
        r.Scene.AddMovementRecord(1, MovementType.SlowGrass);
        r.Scene.SetMovementType(MovementType.SlowGrass);
        r.Scene.AddMovementRecord(2, MovementType.SlowGrass);
        r.Scene.SetMovementType(MovementType.SlowGrass);
        // Id 2 is already recorded, so the count stays at 2, and the later checks show that Oil
        // does not take over.
        r.Scene.AddMovementRecord(2, MovementType.Oil);
        Assert.Equal(2, r.Scene.MovementRecords.Count);

        r.Scene.RemoveMovementRecord(1);
        Assert.Equal(MovementType.SlowGrass, r.Scene.MovementType);
        Assert.Same(slow, r.Scene.MovementSetting);

        r.Scene.RemoveMovementRecord(2);
        // Removing an id that is already gone must do no harm; with no records left the type falls
        // back to Default.
        r.Scene.RemoveMovementRecord(2);
        Assert.Equal(MovementType.Default, r.Scene.MovementType);
        Assert.Same(PlayerMovementGroupSettings.I.Get(MovementType.Default), r.Scene.MovementSetting);
    }

    [Theory]
    [InlineData(true, MovementType.Oil)]
    [InlineData(false, MovementType.Default)]
    public void A_dash_ends_with_the_movement_of_the_area_it_ends_in(bool insideOil, MovementType expected)
    {
        var r = CreateActiveRacer("r");
        if (insideOil)
        {
            r.Scene.AddMovementRecord(7, MovementType.Oil);
            r.Scene.SetMovementType(MovementType.Oil);
        }
        r.Scene.TryDash();
        Assert.Same(PlayerMovementGroupSettings.I.Get(MovementType.Dash), r.Scene.MovementSetting);
        // Dash settings replace the area's settings for the dash only. At its end the recorded
        // area decides, so Oil returns inside the patch and Default applies elsewhere.
        RunFor(GameSettings.I.DashingTime + 0.05f);
        Assert.False(r.Scene.IsDashing);
        Assert.Equal(CharacterState.Normal, r.Scene.State);
        Assert.Equal(expected, r.Scene.MovementType);
        Assert.Same(PlayerMovementGroupSettings.I.Get(expected), r.Scene.MovementSetting);
    }

    [Fact]
    public void Turning_swings_the_pet_target_to_the_other_side()
    {
        var r = CreateRacer("r", facingRight: false);
        r.Scene.SetPetOffset(new Vector3(1.5f, 0.8f, 0f));
        Assert.Equal(new Vector3(1.5f, 0.8f, 0f), r.Scene.PetTarget!.LocalPosition);
        Frame();
        r.Scene.ApplyMotion(new Vector3(1f, 0f, 0f));
        Assert.True(r.Scene.IsTurningRun);
        RunFor(0.55f);
        Assert.False(r.Scene.IsTurningRun);
        // The offset is used as given when facing left and has its X mirrored when facing right,
        // reached once the turn is over.
        Assert.Equal(-1.5f, r.Scene.PetTarget.LocalPosition.X, 4);
    }
}
