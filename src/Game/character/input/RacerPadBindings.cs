using Engine;

/// <summary>
/// Which gamepad button gives which racer action. The left stick always runs and squats as well (like
/// the on-screen stick); the buttons are the player's own, rebound on the options screen. Start and Back
/// are kept for the pause panel.
/// </summary>
public sealed class RacerPadBindings : RacerBindings<GamepadButton>
{
    public static readonly IReadOnlySet<GamepadButton> RESERVED = new HashSet<GamepadButton> { GamepadButton.Start, GamepadButton.Back };

    // After the reserved buttons: the constructor checks against them.
    public static readonly RacerPadBindings Default = new(new[]
    {
        GamepadButton.DPadLeft, GamepadButton.DPadRight, GamepadButton.A, GamepadButton.DPadDown, GamepadButton.X, GamepadButton.B,
    });

    public RacerPadBindings(IReadOnlyList<GamepadButton> buttons) : base(buttons) { }

    public RacerPadBindings With(RacerAction action, GamepadButton button) => new(Rebound(action, button));

    protected override bool IsReserved(GamepadButton button) => RESERVED.Contains(button) || !Enum.IsDefined(button);
}
