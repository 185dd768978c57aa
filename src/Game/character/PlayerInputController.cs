using System.Collections;
using System.Numerics;
using Engine;
using R3;

/// <summary>
/// A human racer's intent from the on-screen controls or the keyboard: x in −1…1, y = +1 for one
/// frame per jump press, −1 every frame while squatting, z = 0. Bots derive from it.
/// </summary>
public class PlayerInputController : Behaviour
{
    /// <summary>Point tested for the bot path segment, above the racer's feet.</summary>
    public static readonly Vector3 SEGMENT_PROBE_OFFSET = new(0f, 2f, 0f);

    protected PlayerType m_playerType;
    protected DemoScene? m_demoScene;
    protected Vector3 m_currentDirection = Vector3.UnitX;
    protected int m_currentSegment;
    protected bool m_inputJumpBuffer;
    protected bool m_isFrozen;
    private SequenceHandle? m_segmentLoop;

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

    public void TryAttack() => m_demoScene?.TryAttack();

    public void TryDash() => m_demoScene?.TryDash();

    /// <summary>The jump button: buffered until the next reading, so two taps between frames give one jump.</summary>
    public void PressJump() => m_inputJumpBuffer = true;

    public virtual Vector3 GetInput()
    {
        if (m_isFrozen) return Vector3.Zero;
        if (GameSettings.I.UseKeyboard) return ReadKeyboard(Match.Keyboard);
        var stick = Match.Scene.InputPanel?.Joystick;
        return ReadJoystick(stick);
    }

    public Vector3 ReadJoystick(IJoystickReading? stick)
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
                    return new Vector3(0f, -1f, 0f);
                }
                if (v > 0f) h = 0f;
            }
        }
        float y = m_inputJumpBuffer ? 1f : 0f;
        m_inputJumpBuffer = false;
        return new Vector3(h, y, 0f);
    }

    /// <summary>Unsigned angle in degrees between (h, v) and (1, 0).</summary>
    public static float AngleFromRight(float h, float v)
    {
        float length = MathF.Sqrt(h * h + v * v);
        if (length <= 0f) return 0f;
        return MathF.Acos(Math.Clamp(h / length, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// Keyboard reading; also issues the attack and dash commands. The on-screen jump button still
    /// counts while the keyboard is in use.
    /// </summary>
    public Vector3 ReadKeyboard(IRacerKeyboard keys)
    {
        bool debug = m_playerType == PlayerType.DebugPlayer;
        var right = debug ? RacerKey.D : RacerKey.RightArrow;
        var left = debug ? RacerKey.A : RacerKey.LeftArrow;
        var jump = debug ? RacerKey.W : RacerKey.UpArrow;
        var squat = debug ? RacerKey.S : RacerKey.DownArrow;
        var attack = debug ? RacerKey.F : RacerKey.Space;
        var dash = debug ? RacerKey.R : RacerKey.Z;

        float x = keys.GetKey(right) ? 1f : keys.GetKey(left) ? -1f : 0f;
        bool jumpPressed = keys.GetKeyDown(jump) || m_inputJumpBuffer;
        m_inputJumpBuffer = false;
        float y = jumpPressed ? 1f : 0f;

        // The human's down arrow wins over up; the debug racer's S yields to a W just pressed.
        bool squatHeld = keys.GetKey(squat) && (!debug || !keys.GetKeyDown(jump));
        if (squatHeld)
        {
            x = 0f;
            y = -1f;
        }

        if (keys.GetKeyDown(attack)) TryAttack();
        if (keys.GetKeyDown(dash)) TryDash();
        return new Vector3(x, y, 0f);
    }
}
