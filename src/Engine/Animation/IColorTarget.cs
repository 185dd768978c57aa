namespace Engine;

/// <summary>Anything a clip or timeline can tint: sprite renderers, images, texts.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
