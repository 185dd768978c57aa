using System.Numerics;

namespace Engine;

/// <summary>Everything the devices report for one frame; the backend (or a test) hands it to <see cref="Input.BeginFrame"/>.</summary>
public sealed class InputFrame
{
    public HashSet<Key> HeldKeys { get; init; } = new();
    /// <summary>Mouse position in screen pixels from the bottom-left, or null when there is no mouse.</summary>
    public Vector2? MousePosition { get; init; }
    public bool MouseLeft { get; init; }
    public bool MouseRight { get; init; }
    public bool MouseMiddle { get; init; }
    public float ScrollDelta { get; init; }
    /// <summary>Characters typed this frame (text input, after keyboard layout).</summary>
    public string TypedText { get; init; } = "";
    /// <summary>Touch pointers (ids 0 and up).</summary>
    public List<PointerState> Touches { get; init; } = new();
    public List<GamepadState> Gamepads { get; init; } = new();
    /// <summary>Unscaled seconds of this frame for key repeats; the engine clock when not given.</summary>
    public float? Time { get; init; }
}
