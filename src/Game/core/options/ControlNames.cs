using Engine;

/// <summary>What the options screen calls the racer's actions, the keys and the gamepad buttons, in the player's language.</summary>
public static class ControlNames
{
    private static string Text(LocaleStringKey key) => LocaleStringSettings.I.Get(key);

    public static string Of(RacerAction action) => Text(action switch
    {
        RacerAction.Left => LocaleStringKey.ActionLeft,
        RacerAction.Right => LocaleStringKey.ActionRight,
        RacerAction.Jump => LocaleStringKey.ActionJump,
        RacerAction.Squat => LocaleStringKey.ActionSquat,
        RacerAction.Punch => LocaleStringKey.ActionPunch,
        _ => LocaleStringKey.ActionDash,
    });

    /// <summary>Letters and digits as printed on the key, arrows as arrows, the named keys in words.</summary>
    public static string Of(Key key) => key switch
    {
        >= Key.A and <= Key.Z or >= Key.D0 and <= Key.D9 => key.ToString()[^1..],
        >= Key.F1 and <= Key.F12 => key.ToString(),
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Space => Text(LocaleStringKey.KeySpace),
        Key.LeftShift => Text(LocaleStringKey.KeyLeftShift),
        Key.RightShift => Text(LocaleStringKey.KeyRightShift),
        Key.LeftControl => Text(LocaleStringKey.KeyLeftControl),
        Key.RightControl => Text(LocaleStringKey.KeyRightControl),
        Key.Tab => Text(LocaleStringKey.KeyTab),
        Key.Backspace => Text(LocaleStringKey.KeyBackspace),
        Key.Delete => Text(LocaleStringKey.KeyDelete),
        Key.Insert => Text(LocaleStringKey.KeyInsert),
        Key.Home => Text(LocaleStringKey.KeyHome),
        Key.End => Text(LocaleStringKey.KeyEnd),
        Key.PageUp => Text(LocaleStringKey.KeyPageUp),
        Key.PageDown => Text(LocaleStringKey.KeyPageDown),
        _ => key.ToString(),
    };

    /// <summary>Face buttons by their letter, shoulders and sticks by their usual short names, the pad's arrows with an arrow.</summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DPadUp => Text(LocaleStringKey.PadDPad) + " ↑",
        GamepadButton.DPadDown => Text(LocaleStringKey.PadDPad) + " ↓",
        GamepadButton.DPadLeft => Text(LocaleStringKey.PadDPad) + " ←",
        GamepadButton.DPadRight => Text(LocaleStringKey.PadDPad) + " →",
        _ => button.ToString(),
    };
}
