namespace Engine;

/// <summary>Anything a clip can swap the sprite of, by sprite name (resolved by the renderer's backend).</summary>
public interface ISpriteTarget
{
    string? SpriteName { get; set; }
}
