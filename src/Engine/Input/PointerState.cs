using System.Numerics;

namespace Engine;

/// <summary>
/// One pointer this frame: mouse buttons use the ids MOUSE_LEFT, MOUSE_RIGHT, MOUSE_MIDDLE; touches use
/// their finger ids (0 and up). Position is in screen pixels from the bottom-left.
/// </summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool IsDown)
{
    public const int MOUSE_LEFT = -1;
    public const int MOUSE_RIGHT = -2;
    public const int MOUSE_MIDDLE = -3;
}
