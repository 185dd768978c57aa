/*
 * Drives two racers over the sandbox course with real movement and collision, so results come from
 * pressed keys and elapsed time instead of direct calls. Each test builds the course with
 * StartCourse, moves the racers to where the scene needs them, and lets a few frames pass before
 * pressing anything. The player listens to the arrows, Space and Z, the debug racer to WASD.
 * Positions are checked with tolerance or as ranges, because the physics advances in steps.
 */
using System.Numerics;
using Engine;

/// <summary>The racers on the real mover and physics, on the sandbox course.</summary>
public class RacerCourseTests : RacerTestBase
{
    /// <summary>
    /// The second of running time lets the racers settle on the ground before a test reads or
    /// changes their positions.
    /// </summary>
    private SandboxRacers StartCourse()
    {
        var course = RacerSandbox.Build(Match);
        RunFor(1f);
        return course;
    }

    [Fact]
    public void The_keyboard_racer_runs_stops_jumps_and_lands_on_the_ground()
    {
        var c = StartCourse();
        var p = c.Player;
        // Moves the other racer far away, so that it cannot block the run.
        c.Debug.Transform.Position = new Vector3(30f, 0f, 0f);
        Assert.Equal(0f, p.Transform.Position.Y, 2);
        float x0 = p.Transform.Position.X;
        Keys.Held.Add(Key.Right);
        RunFor(1f);
        Assert.True(p.Transform.Position.X - x0 > 4f, $"ran {p.Transform.Position.X - x0}");
        Assert.True(p.Velocity.X > 8f);
        Assert.Equal(0f, p.Transform.Position.Y, 2);
        Keys.Held.Clear();
        RunFor(1f);
        Assert.Equal(0f, p.Velocity.X);

        p.Transform.Position = new Vector3(-10f, 0f, 0f);
        RunFor(0.1f);
        Keys.Press(Key.Up);
        Frame();
        // The fake keyboard keeps a press until it is cleared, so a tap is one frame followed by
        // this clear.
        Keys.Pressed.Clear();
        RunFor(0.3f);
        Assert.True(p.Transform.Position.Y > 1.5f);
        Assert.Equal(JumpState.Jumping, p.JumpState);
        RunFor(1.2f);
        Assert.Equal(0f, p.Transform.Position.Y, 2);
        Assert.Equal(JumpState.OnGround, p.JumpState);
    }

    [Fact]
    public void A_punch_through_the_physics_trigger_stuns_the_other_racer_and_sends_an_orb()
    {
        var c = StartCourse();
        c.Player.Transform.Position = new Vector3(-1f, 0f, 0f);
        c.Debug.Transform.Position = new Vector3(1.6f, 0f, 0f);
        RunFor(0.1f);
        Keys.Press(Key.Space);
        Frame();
        Keys.Pressed.Clear();
        RunFor(0.8f);
        // No attack event is raised by hand: the stun proves that the moving hitbox met the other
        // racer 2.6 units away.
        Assert.Equal(CharacterState.Stunned, c.Debug.State);
        Assert.True(c.Debug.Transform.Position.X > 2f);
        Assert.Single(GameObject.FindObjectsOfType<DashEnergyController>());
    }

    [Fact]
    public void A_dash_knocks_a_squatting_racer_while_the_dasher_keeps_running()
    {
        var c = StartCourse();
        c.Player.Transform.Position = new Vector3(-2f, 0f, 0f);
        c.Debug.Transform.Position = new Vector3(2f, 0f, 0f);
        RunFor(0.1f);
        // S is the debug racer's squat key, and it must be squatting before the dash sets off.
        Keys.Held.Add(Key.S);
        RunFor(0.1f);
        Assert.Equal(CharacterState.Squat, c.Debug.State);
        Keys.Press(Key.Z);
        Frame();
        Keys.Pressed.Clear();
        Assert.True(c.Player.IsDashing);
        RunFor(0.6f);
        Assert.Equal(CharacterState.Stunned, c.Debug.State);
        Assert.True(c.Player.IsDashing);
        // No run key is held; the dash itself keeps the speed at 1, and the hit does not stop it.
        Assert.Equal(1f, c.Player.NormalizedHorizontalSpeed);
        Assert.True(c.Player.Transform.Position.X > 0f);
    }

    [Fact]
    public void The_racer_climbs_the_ramp_onto_the_ledge()
    {
        var c = StartCourse();
        c.Debug.Transform.Position = new Vector3(-15f, 0f, 0f);
        c.Player.Transform.Position = new Vector3(12f, 0f, 0f);
        RunFor(0.1f);
        Keys.Held.Add(Key.Right);
        RunFor(1.3f);
        var onRamp = c.Player.Transform.Position;
        // The range excludes both the floor at 0 and the ledge at 1.8, so the racer must be on the
        // slope at this moment.
        Assert.True(onRamp.Y > 0.5f && onRamp.Y < 1.8f, $"on the ramp at {onRamp}");
        RunFor(0.9f);
        Keys.Held.Clear();
        RunFor(0.5f);
        var p = c.Player.Transform.Position;
        Assert.True(p.X > 24f, $"stopped at {p}");
        Assert.Equal(1.8f, p.Y, 1);
    }

    [Fact]
    public void Holding_down_on_the_one_way_plank_drops_through_it_and_standing_keeps_it()
    {
        var c = StartCourse();
        c.Debug.Transform.Position = new Vector3(-15f, 0f, 0f);
        c.Player.Transform.Position = new Vector3(6f, 3f, 0f);
        RunFor(0.5f);
        Assert.Equal(2.75f, c.Player.Transform.Position.Y, 1);
        // A second look half a second later shows that the racer rests on the plank at 2.75 and is
        // not just falling past it.
        RunFor(0.5f);
        Assert.Equal(2.75f, c.Player.Transform.Position.Y, 1);
        Keys.Held.Add(Key.Down);
        RunFor(0.8f);
        Assert.Equal(0f, c.Player.Transform.Position.Y, 1);
    }
}
