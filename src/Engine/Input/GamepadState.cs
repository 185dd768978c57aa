using System.Numerics;

namespace Engine;

/// <summary>One gamepad's reading this frame; sticks are −1..1 with y up.</summary>
public sealed record GamepadState(int Index, bool IsConnected, Vector2 LeftStick, Vector2 RightStick,
    float LeftTrigger, float RightTrigger, IReadOnlySet<GamepadButton> Held)
{
    public static GamepadState Disconnected(int index) =>
        new(index, false, Vector2.Zero, Vector2.Zero, 0, 0, new HashSet<GamepadButton>());
}
