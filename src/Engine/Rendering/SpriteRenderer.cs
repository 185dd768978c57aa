namespace Engine;

/// <summary>Draws a sprite at its transform, scaled by the sprite's pixels per unit (or tiled over Size).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteDrawMode DrawMode { get; set; } = SpriteDrawMode.Simple;
    /// <summary>The area a tiled sprite fills, in world units before the transform's scale; the sprite's pivot places it.</summary>
    public System.Numerics.Vector2 Size { get; set; } = System.Numerics.Vector2.One;
}
