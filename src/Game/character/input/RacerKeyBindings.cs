using Engine;

/// <summary>
/// Which key gives which racer action. The player's keys are the player's own (rebound on the options
/// screen, kept in the preference store; the arrows, space and Z by default); the debug racer shares the
/// keyboard with W A S D, F and R, and its squat yields to a jump pressed in the same frame (the player's
/// squat wins over the jump).
/// </summary>
public sealed class RacerKeyBindings : RacerBindings<Key>
{
    /// <summary>Pause and back, full screen and its Alt+Enter, and the modifier keys never drive a racer.</summary>
    public static readonly IReadOnlySet<Key> RESERVED = new HashSet<Key>
    {
        Key.None, Key.Escape, Key.F11, Key.Enter, Key.LeftAlt, Key.RightAlt,
    };

    // After the reserved keys: the constructor checks against them.
    public static readonly RacerKeyBindings Player = new(new[] { Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.Z }, squatYieldsToJump: false);
    public static readonly RacerKeyBindings DebugPlayer = new(new[] { Key.A, Key.D, Key.W, Key.S, Key.F, Key.R }, squatYieldsToJump: true);

    public RacerKeyBindings(IReadOnlyList<Key> keys, bool squatYieldsToJump = false) : base(keys) => SquatYieldsToJump = squatYieldsToJump;

    public bool SquatYieldsToJump { get; }

    /// <summary>The keys of a racer type: the player's current ones (the options), the debug racer's fixed ones.</summary>
    public static RacerKeyBindings For(PlayerType type) => type == PlayerType.DebugPlayer ? DebugPlayer : PlayerOptions.I.Keys;

    public Key KeyOf(RacerAction action) => Of(action);

    public bool IsHeld(IKeyboardState keys, RacerAction action) => keys.GetKey(Of(action));

    public bool WasPressed(IKeyboardState keys, RacerAction action) => keys.GetKeyDown(Of(action));

    public RacerKeyBindings With(RacerAction action, Key key) => new(Rebound(action, key), SquatYieldsToJump);

    protected override bool IsReserved(Key key) => RESERVED.Contains(key) || !Enum.IsDefined(key);
}
