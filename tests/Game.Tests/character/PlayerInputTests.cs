/*
 * Checks how PlayerInputController turns stick, keys and on-screen buttons into a motion vector
 * and a RacerIntent. The first tests call ReadJoystick and ReadKeyboard directly with fake
 * devices; the later ones go through GetInput and ReadIntent on an active racer, using the Keys
 * and Scene shared by the base class. Taps on jump, attack and dash are stored until a read
 * consumes them, so the order of press, frame and read decides each result. The last test covers
 * the path segment that the controller keeps up to date for its racer.
 */
using System.Numerics;
using Engine;

public class PlayerInputTests : RacerTestBase
{
    private sealed class Stick : IJoystickReading
    {
        public bool IsInputting { get; set; } = true;
        public float Horizontal { get; set; }
        public float Vertical { get; set; }
    }

    /// <summary>
    /// Gives a unit deflection, with degrees counted anticlockwise from the right, so -90 is
    /// straight down. The stick counts as touched because IsInputting starts as true.
    /// </summary>
    private static Stick At(float degrees) => new()
    {
        Horizontal = MathF.Cos(degrees * MathF.PI / 180f),
        Vertical = MathF.Sin(degrees * MathF.PI / 180f),
    };

    private static PlayerInputController CreateInput(PlayerType type = PlayerType.Player)
    {
        var r = CreateRacer("r", type: type);
        var input = r.Scene.GameObject.AddComponent<PlayerInputController>();
        input.Initialize(r.Scene, type);
        return input;
    }

    /// <summary>
    /// Sideways motion keeps the stick's cosine instead of snapping to 1: -59 degrees gives 0.515.
    /// Close to vertical the run stops: 75 and 105 give nothing, because the stick does not jump,
    /// while -75 gives a squat of -1. The change from running to squatting therefore lies somewhere
    /// between 59 and 75 degrees below the horizontal.
    /// </summary>
    [Theory]
    [InlineData(45f, 0.7071f, 0f)]
    [InlineData(75f, 0f, 0f)]
    [InlineData(105f, 0f, 0f)]
    [InlineData(-75f, 0f, -1f)]
    [InlineData(-59f, 0.515f, 0f)]
    [InlineData(180f, -1f, 0f)]
    public void Joystick_directions(float degrees, float x, float y)
    {
        var input = CreateInput();
        var v = input.ReadJoystick(At(degrees)).Motion;
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y);
        Assert.Equal(0f, v.Z);
    }

    [Fact]
    public void Two_jump_taps_between_frames_give_one_jump_and_a_squat_drops_a_pending_jump()
    {
        var input = CreateInput();
        var idle = new Stick { IsInputting = false };
        input.PressJump();
        input.PressJump();
        // Both taps share one pending jump, and the first read uses it up, so the second read
        // finds nothing.
        Assert.Equal(1f, input.ReadJoystick(idle).Motion.Y);
        Assert.Equal(0f, input.ReadJoystick(idle).Motion.Y);

        input.PressJump();
        // The squat wins this read and also discards the pending jump; otherwise the idle read
        // after it would still jump.
        Assert.Equal(-1f, input.ReadJoystick(At(-90f)).Motion.Y);
        Assert.Equal(0f, input.ReadJoystick(idle).Motion.Y);
    }

    /// <summary>
    /// The player reads the arrows and the debug player reads WASD; each ignores the other's keys,
    /// hence the two rows of zeros. Right beats left when both are held, and a held down key stops
    /// the run. The tie between down and jump differs: Down beats Up for the player, but W beats S
    /// for the debug player.
    /// </summary>
    [Theory]
    [InlineData(PlayerType.Player, new[] { Key.Right, Key.Left }, new Key[0], 1f, 0f)]
    [InlineData(PlayerType.Player, new[] { Key.Left }, new[] { Key.Up }, -1f, 1f)]
    [InlineData(PlayerType.Player, new[] { Key.Right, Key.Down }, new[] { Key.Up }, 0f, -1f)]
    [InlineData(PlayerType.Player, new[] { Key.D, Key.S }, new[] { Key.W }, 0f, 0f)]
    [InlineData(PlayerType.DebugPlayer, new[] { Key.D, Key.A }, new Key[0], 1f, 0f)]
    [InlineData(PlayerType.DebugPlayer, new[] { Key.A, Key.S }, new Key[0], 0f, -1f)]
    [InlineData(PlayerType.DebugPlayer, new[] { Key.S }, new[] { Key.W }, 0f, 1f)]
    [InlineData(PlayerType.DebugPlayer, new[] { Key.Right, Key.Down }, new[] { Key.Up }, 0f, 0f)]
    public void Keyboard_tables(PlayerType type, Key[] held, Key[] pressed, float x, float y)
    {
        var input = CreateInput(type);
        var keys = new FakeKeyboard();
        foreach (var k in held) keys.Held.Add(k);
        foreach (var k in pressed) keys.Press(k);
        var v = input.ReadKeyboard(keys);
        Assert.Equal(new Vector3(x, y, 0f), v.Motion);
        // Only the player's own down arrow drops it through a one-way floor.
        Assert.Equal(type == PlayerType.Player && held.Contains(Key.Down), v.DropThrough);
    }

    [Theory]
    [InlineData(PlayerType.Player, Key.Space, Key.Z)]
    [InlineData(PlayerType.DebugPlayer, Key.F, Key.R)]
    public void Attack_and_dash_keys_act_in_the_frame_of_the_press(PlayerType type, Key attack, Key dash)
    {
        var r = CreateActiveRacer("r", type: type);
        Keys.Press(attack);
        // No frame passes between press, read and apply, which is what shows that the key acts
        // without a delay.
        var intent = r.Scene.InputController!.ReadIntent();
        Assert.True(intent.Punch);
        r.Scene.ApplyIntent(intent);
        // The fake keyboard is emptied by hand so that the second read sees only the dash key. The
        // dash is then accepted while the punch is still being prepared.
        Keys.Pressed.Clear();
        Assert.Equal(HitboxState.Preparing, r.Hitbox.State.CurrentValue);
        Keys.Press(dash);
        r.Scene.ApplyIntent(r.Scene.InputController.ReadIntent());
        Assert.Equal(CharacterState.Dash, r.Scene.State);
    }

    [Fact]
    public void A_press_is_read_once_and_a_press_left_unread_for_a_frame_goes_stale()
    {
        var r = CreateActiveRacer("r");
        var input = r.Scene.InputController!;
        input.TryAttack();
        input.TryDash();
        Assert.Equal(new RacerIntent(0f, Punch: true, Dash: true), input.ReadIntent());
        // The first read took both presses, so a second read at the same moment is empty.
        Assert.Equal(RacerIntent.None, input.ReadIntent());

        // A press made after the racer read its frame counts in the next one, not later.
        input.TryAttack();
        Frame();
        Assert.True(input.ReadIntent().Punch);
        // One frame of age is still accepted, as checked just above; after two frames without a
        // read the press is dropped.
        input.TryAttack();
        Frame();
        Frame();
        Assert.False(input.ReadIntent().Punch);

        input.TryDash();
        input.IsFrozen = true;
        // A read while frozen returns nothing and also throws the waiting dash away, so it does
        // not fire once the controller is released.
        Assert.Equal(RacerIntent.None, input.ReadIntent());
        input.IsFrozen = false;
        Assert.False(input.ReadIntent().Dash);
    }

    [Fact]
    public void With_the_keyboard_a_dragged_stick_steers_until_a_run_key_is_held_the_buttons_act_and_a_frozen_controller_reads_zero()
    {
        var panel = CreatePanel();
        var stick = At(0f);
        // The stick still points fully right, so the zero expected below shows that IsInputting,
        // not the deflection, decides whether it counts.
        stick.IsInputting = false;
        panel.Joystick = stick;
        Scene.InputPanel = panel;
        var r = CreateActiveRacer("r");
        var input = r.Scene.InputController!;
        Assert.Equal(Vector3.Zero, input.GetInput());
        // A mouse drag on the on-screen stick runs the racer on the desktop too.
        stick.IsInputting = true;
        Assert.Equal(new Vector3(1f, 0f, 0f), input.GetInput());
        // A held run key overrides the dragged stick: the stick says 1, Left says -1, and -1 comes
        // out.
        Keys.Held.Add(Key.Left);
        Assert.Equal(new Vector3(-1f, 0f, 0f), input.GetInput());
        Keys.Held.Remove(Key.Left);
        stick.IsInputting = false;

        panel.PressJump();
        Assert.Equal(1f, input.GetInput().Y);
        panel.PressAttack();
        r.Scene.ApplyIntent(input.ReadIntent());
        Assert.Equal(HitboxState.Preparing, r.Hitbox.State.CurrentValue);

        Keys.Held.Add(Key.Right);
        Assert.Equal(1f, input.GetInput().X);
        // Freezing overrides both a held run key and a fresh jump press, so X and Y are both zero.
        input.IsFrozen = true;
        Keys.Press(Key.Up);
        Assert.Equal(Vector3.Zero, input.GetInput());
    }

    [Fact]
    public void Without_the_keyboard_the_stick_drives()
    {
        UseGameSettings("""{"m_useKeyboard": false}""");
        var panel = CreatePanel();
        panel.Joystick = At(0f);
        Scene.InputPanel = panel;
        var r = CreateActiveRacer("r");
        // Left is held against a stick pointing right; the result of 1 shows that the key is not
        // read when m_useKeyboard is off.
        Keys.Held.Add(Key.Left);
        Assert.Equal(new Vector3(1f, 0f, 0f), r.Scene.InputController!.GetInput());
    }

    /// <summary>
    /// A path of two segments: up to x 10 it is segment 0 heading right, beyond that segment 1
    /// heading up. From x 20 on the lookup returns false, meaning the point lies in no segment.
    /// </summary>
    private sealed class TwoSegments : IBotPathSegments
    {
        public bool TryGetFirstSegment(out int index, out Vector3 direction) { index = 0; direction = Vector3.UnitX; return true; }
        public bool TryGetSegmentAt(Vector3 point, out int index, out Vector3 direction)
        {
            index = point.X > 10f ? 1 : 0;
            direction = index == 1 ? Vector3.UnitY : Vector3.UnitX;
            return point.X < 20f;
        }
    }

    [Fact]
    public void The_current_segment_follows_the_racer_and_is_kept_outside_every_segment()
    {
        GameManager.I.Match.BotPath = new TwoSegments();
        var input = CreateInput();
        var racer = input.DemoScene!;
        racer.Transform.Position = new Vector3(12f, 0f, 0f);
        // Here the segment changes just by letting frames run; further down UpdateCurrentSegment
        // is called directly.
        RunFor(0.2f);
        Assert.Equal(1, racer.CurrentSegment);
        Assert.Equal(Vector3.UnitY, input.CurrentDirection);
        // x 25 is outside both segments, so the racer must keep segment 1.
        racer.Transform.Position = new Vector3(25f, 0f, 0f);
        input.UpdateCurrentSegment();
        Assert.Equal(1, racer.CurrentSegment);
    }
}
