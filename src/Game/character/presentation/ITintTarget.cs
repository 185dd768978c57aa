using Engine;

/// <summary>Something drawn whose colour can be set (the hitbox's sprite).</summary>
public interface ITintTarget
{
    Color Color { get; set; }
}
