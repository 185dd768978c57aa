using System.Collections;
using System.Numerics;
using Engine;
using R3;

/// <summary>
/// A racer's input controller: the only reader of the controls. Once per frame the racer asks it for
/// one <see cref="RacerIntent"/>; this one makes it for a human from the keyboard (through the key
/// bindings of the racer's type) or the on-screen stick and buttons. A bot brain derives from it and
/// overrides <see cref="ReadControls"/>, pressing <see cref="TryAttack"/> and <see cref="TryDash"/> as it
/// decides. Every controller also keeps track of the bot path segment its racer is in.
/// </summary>
public class PlayerInputController : Behaviour
{
    /// <summary>Point tested for the bot path segment, above the racer's feet.</summary>
    public static readonly Vector3 SEGMENT_PROBE_OFFSET = new(0f, 2f, 0f);
    private const int NOT_PRESSED = int.MinValue;
    /// <summary>A gamepad stick nearer its centre than this is at rest.</summary>
    public const float PAD_DEAD_ZONE = 0.3f;

    protected PlayerType m_playerType;
    protected DemoScene? m_demoScene;
    protected Vector3 m_currentDirection = Vector3.UnitX;
    protected int m_currentSegment;
    protected bool m_inputJumpBuffer;
    protected bool m_isFrozen;
    private SequenceHandle? m_segmentLoop;
    private int m_punchPressedFrame = NOT_PRESSED;
    private int m_dashPressedFrame = NOT_PRESSED;

    public bool IsFrozen { get => m_isFrozen; set => m_isFrozen = value; }
    public DemoScene? DemoScene => m_demoScene;
    public PlayerType PlayerType => m_playerType;
    public Vector3 CurrentDirection => m_currentDirection;
    public int CurrentSegmentIndex => m_currentSegment;
    public bool HasBufferedJump => m_inputJumpBuffer;
    /// <summary>The match of the racer it drives (the process's before it is initialised).</summary>
    protected MatchContext Match => m_demoScene?.Match ?? GameManager.I.Match;

    public void Initialize(DemoScene demoScene, PlayerType playerType)
    {
        m_demoScene = demoScene;
        m_playerType = playerType;
        if (demoScene.Match.BotPath.TryGetFirstSegment(out int index, out var direction))
        {
            m_currentSegment = index;
            m_currentDirection = direction;
        }
        demoScene.CurrentSegment = m_currentSegment;
        AttachControls();
    }

    public virtual void AttachControls()
    {
        var panel = Match.Scene.InputPanel;
        if (panel is not null)
        {
            panel.AttackPressed.Subscribe(_ => TryAttack()).AddTo(this);
            panel.JumpPressed.Subscribe(_ => m_inputJumpBuffer = true).AddTo(this);
            panel.DashPressed.Subscribe(_ => TryDash()).AddTo(this);
        }
        StopSequence(m_segmentLoop);
        m_segmentLoop = StartSequence(SegmentLoop());
    }

    private IEnumerator SegmentLoop()
    {
        while (true)
        {
            yield return Wait.Seconds(GameSettings.I.SegmentRefreshInterval);
            UpdateCurrentSegment();
        }
    }

    public void UpdateCurrentSegment()
    {
        if (m_demoScene is null) return;
        var point = m_demoScene.Transform.Position + SEGMENT_PROBE_OFFSET;
        if (!m_demoScene.Match.BotPath.TryGetSegmentAt(point, out int index, out var direction)) return;
        m_currentSegment = index;
        m_currentDirection = direction;
        m_demoScene.CurrentSegment = index;
    }

    /// <summary>A punch press: the racer punches when it reads this frame's intent.</summary>
    public void TryAttack() => m_punchPressedFrame = Time.FrameCount;

    /// <summary>A dash press: the racer dashes when it reads this frame's intent.</summary>
    public void TryDash() => m_dashPressedFrame = Time.FrameCount;

    /// <summary>The jump button: buffered until the next reading, so two taps between frames give one jump.</summary>
    public void PressJump() => m_inputJumpBuffer = true;

    /// <summary>
    /// This frame's intent, read once per frame by the racer: the controls' reading with the punch and
    /// dash presses since the last reading (a press older than the frame before is stale and dropped).
    /// Nothing at all while frozen.
    /// </summary>
    public RacerIntent ReadIntent()
    {
        int frame = Time.FrameCount;
        bool punch = m_punchPressedFrame >= frame - 1;
        bool dash = m_dashPressedFrame >= frame - 1;
        m_punchPressedFrame = m_dashPressedFrame = NOT_PRESSED;
        if (m_isFrozen || m_playerType == PlayerType.Player && Match.PlayerControlsHeld)
        {
            m_inputJumpBuffer = false;
            return RacerIntent.None;
        }
        var intent = ReadControls();
        return intent with { Punch = intent.Punch || punch, Dash = intent.Dash || dash };
    }

    /// <summary>The motion part of this frame's intent (x, y = +1 jump / −1 squat, z = 0); reading it uses the frame's intent up.</summary>
    public Vector3 GetInput() => ReadIntent().Motion;

    /// <summary>
    /// The keyboard's reading when the settings use the keyboard, otherwise the on-screen stick's; for the
    /// player, a gamepad's on top. With the keyboard the player's on-screen stick still steers (a mouse drag
    /// on it) while no run or squat key is held; the keys' jump, punch and dash presses count either way.
    /// </summary>
    protected virtual RacerIntent ReadControls()
    {
        var intent = ReadKeyboardOrStick();
        return m_playerType == PlayerType.Player ? Combine(intent, ReadGamepad(Match.Gamepad, PlayerOptions.I.Pad)) : intent;
    }

    private RacerIntent ReadKeyboardOrStick()
    {
        var keys = Match.Keyboard;
        var stick = Match.Scene.InputPanel?.Joystick;
        if (!GameSettings.I.UseKeyboard) return ReadJoystick(stick) with { DropThrough = IsDropThroughHeld(keys) };
        var typed = ReadKeyboard(keys);
        if (m_playerType != PlayerType.Player || stick is not { IsInputting: true } || typed.Move != 0f || typed.Squat) return typed;
        var steered = ReadJoystick(stick);
        return steered with { Jump = (steered.Jump || typed.Jump) && !steered.Squat, DropThrough = typed.DropThrough, Punch = typed.Punch, Dash = typed.Dash };
    }

    /// <summary>
    /// A gamepad: the left stick runs and squats as the on-screen stick does (straight up does nothing), the
    /// bound buttons run, jump (one per press), squat (while held, also through one-way platforms), punch and dash.
    /// </summary>
    public static RacerIntent ReadGamepad(IGamepadDevice pad, RacerPadBindings bindings)
    {
        if (!pad.IsConnected) return RacerIntent.None;
        var stick = pad.LeftStick;
        float x = pad.IsHeld(bindings.Of(RacerAction.Right)) ? 1f : pad.IsHeld(bindings.Of(RacerAction.Left)) ? -1f : 0f;
        bool squat = pad.IsHeld(bindings.Of(RacerAction.Squat));
        if (stick.Length() > PAD_DEAD_ZONE)
        {
            float angle = AngleFromRight(stick.X, stick.Y);
            bool vertical = angle >= 60f && angle <= 120f;
            if (vertical && stick.Y < 0f) squat = true;
            else if (!vertical && x == 0f) x = Math.Clamp(stick.X, -1f, 1f);
        }
        if (squat) x = 0f;
        return new RacerIntent(x, Jump: !squat && pad.WasPressed(bindings.Of(RacerAction.Jump)), Squat: squat, DropThrough: squat,
            Punch: pad.WasPressed(bindings.Of(RacerAction.Punch)), Dash: pad.WasPressed(bindings.Of(RacerAction.Dash)));
    }

    /// <summary>Two devices at once: either's presses, the first's run unless it has none, a squat from either stops the run and the jump.</summary>
    public static RacerIntent Combine(RacerIntent first, RacerIntent second)
    {
        bool squat = first.Squat || second.Squat;
        float move = squat ? 0f : first.Move != 0f ? first.Move : second.Move;
        return new RacerIntent(move, !squat && (first.Jump || second.Jump), squat, first.DropThrough || second.DropThrough,
            first.Punch || second.Punch, first.Dash || second.Dash);
    }

    /// <summary>
    /// The player's squat key (the down arrow) also drops its racer through one-way platforms, stick or
    /// not. Bots and the debug racer on the same keyboard are not dragged along by it.
    /// </summary>
    private bool IsDropThroughHeld(IKeyboardState keys) =>
        m_playerType == PlayerType.Player && RacerKeyBindings.For(PlayerType.Player).IsHeld(keys, RacerAction.Squat);

    /// <summary>The stick: within 30° of straight down it squats (and drops a pending jump), within 30° of straight up it does nothing.</summary>
    public RacerIntent ReadJoystick(IJoystickReading? stick)
    {
        float h = 0f, v = 0f;
        if (stick is not null && stick.IsInputting)
        {
            h = stick.Horizontal;
            v = stick.Vertical;
        }
        if (MathF.Abs(h) > 0.01f || MathF.Abs(v) > 0.01f)
        {
            float angle = AngleFromRight(h, v);
            if (angle >= 60f && angle <= 120f)
            {
                if (v < 0f)
                {
                    m_inputJumpBuffer = false;
                    return new RacerIntent(0f, Squat: true);
                }
                if (v > 0f) h = 0f;
            }
        }
        bool jump = m_inputJumpBuffer;
        m_inputJumpBuffer = false;
        return new RacerIntent(h, Jump: jump);
    }

    /// <summary>Unsigned angle in degrees between (h, v) and (1, 0).</summary>
    public static float AngleFromRight(float h, float v)
    {
        float length = MathF.Sqrt(h * h + v * v);
        if (length <= 0f) return 0f;
        return MathF.Acos(Math.Clamp(h / length, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// The keyboard through the key bindings of the racer's type: run, a jump per press, a squat while
    /// held (it stops the run), the punch and dash presses, and for the player the drop-through. The
    /// on-screen jump button still counts while the keyboard is in use.
    /// </summary>
    public RacerIntent ReadKeyboard(IKeyboardState keys)
    {
        var bindings = RacerKeyBindings.For(m_playerType);
        float x = bindings.IsHeld(keys, RacerAction.Right) ? 1f : bindings.IsHeld(keys, RacerAction.Left) ? -1f : 0f;
        bool jump = bindings.WasPressed(keys, RacerAction.Jump) || m_inputJumpBuffer;
        m_inputJumpBuffer = false;

        bool squat = bindings.IsHeld(keys, RacerAction.Squat) && (!bindings.SquatYieldsToJump || !bindings.WasPressed(keys, RacerAction.Jump));
        if (squat)
        {
            x = 0f;
            jump = false;
        }
        return new RacerIntent(x, jump, squat, IsDropThroughHeld(keys),
            Punch: bindings.WasPressed(keys, RacerAction.Punch), Dash: bindings.WasPressed(keys, RacerAction.Dash));
    }
}
