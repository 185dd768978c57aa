using System.Numerics;
using Engine;

/// <summary>The player's gamepad as the input controller reads it: the first one connected.</summary>
public interface IGamepadDevice
{
    bool IsConnected { get; }
    /// <summary>−1..1 each way, y up.</summary>
    Vector2 LeftStick { get; }
    bool IsHeld(GamepadButton button);
    /// <summary>Went down this frame.</summary>
    bool WasPressed(GamepadButton button);
}
