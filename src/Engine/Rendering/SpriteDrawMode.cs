namespace Engine;

public enum SpriteDrawMode
{
    /// <summary>The sprite once, at its own size.</summary>
    Simple,
    /// <summary>The sprite repeated to fill Size (world units); the last row and column are cut.</summary>
    Tiled,
}
