namespace Engine;

/// <summary>Clips everything below it (drawing and pointers) to its rectangle.</summary>
public sealed class RectMask : Component
{
}
