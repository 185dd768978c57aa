/*
 * Looks up the first connected pad again on each read, so a pad plugged in or removed is picked up
 * without any event handling or cached state.
 */
using System.Numerics;
using Engine;

/// <summary>The engine's first connected gamepad (none: nothing held, the stick at rest).</summary>
public sealed class EngineGamepad : IGamepadDevice
{
    private static GamepadState? First
    {
        get
        {
            foreach (var pad in Input.Gamepads)
                if (pad.IsConnected) return pad;
            return null;
        }
    }

    public bool IsConnected => First is not null;
    public Vector2 LeftStick => First?.LeftStick ?? Vector2.Zero;
    public bool IsHeld(GamepadButton button) => First?.Held.Contains(button) == true;
    /// <summary>
    /// Passes the found pad's own index, so the press is read from the same pad as the stick.
    /// </summary>
    public bool WasPressed(GamepadButton button) => First is { } pad && Input.GetButtonDown(pad.Index, button);
}
