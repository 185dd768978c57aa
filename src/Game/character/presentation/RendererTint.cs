using Engine;

/// <summary>Tints a renderer (the hitbox's sprite).</summary>
public sealed class RendererTint : ITintTarget
{
    private readonly Renderer m_renderer;

    public RendererTint(Renderer renderer) => m_renderer = renderer;

    public Color Color { get => m_renderer.Color; set => m_renderer.Color = value; }
}
