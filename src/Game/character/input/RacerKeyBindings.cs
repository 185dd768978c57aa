using Engine;

/// <summary>
/// Which key gives which racer action. The player (and a bot on the keyboard) uses the arrows, space
/// and Z; the debug racer shares the keyboard with W A S D, F and R, and its squat yields to a jump
/// pressed in the same frame (the player's squat wins over the jump).
/// </summary>
public sealed class RacerKeyBindings
{
    public static readonly RacerKeyBindings Player = new(Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.Z, squatYieldsToJump: false);
    public static readonly RacerKeyBindings DebugPlayer = new(Key.A, Key.D, Key.W, Key.S, Key.F, Key.R, squatYieldsToJump: true);

    private readonly Key[] m_keys;

    public RacerKeyBindings(Key left, Key right, Key jump, Key squat, Key punch, Key dash, bool squatYieldsToJump)
    {
        m_keys = new[] { left, right, jump, squat, punch, dash };
        SquatYieldsToJump = squatYieldsToJump;
    }

    public bool SquatYieldsToJump { get; }

    public static RacerKeyBindings For(PlayerType type) => type == PlayerType.DebugPlayer ? DebugPlayer : Player;

    public Key KeyOf(RacerAction action) => m_keys[(int)action];

    public bool IsHeld(IKeyboardState keys, RacerAction action) => keys.GetKey(KeyOf(action));

    public bool WasPressed(IKeyboardState keys, RacerAction action) => keys.GetKeyDown(KeyOf(action));
}
