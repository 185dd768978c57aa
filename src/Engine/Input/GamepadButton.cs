/*
 * Identifies the gamepad buttons that GamepadState lists in its Held set.
 */
namespace Engine;

public enum GamepadButton
{
    A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, LeftStick, RightStick, DPadUp, DPadDown, DPadLeft, DPadRight,
}
