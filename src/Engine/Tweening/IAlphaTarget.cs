namespace Engine;

/// <summary>Anything whose opacity can be tweened: images, sprite renderers, fade groups.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
