/// <summary>The punch hitbox's trigger area as the hitbox drives it; the physics collider provides it.</summary>
public interface IHitboxCollider
{
    bool Enabled { get; set; }
    /// <summary>False for shapes that have no radius; those keep their authored size.</summary>
    bool IsCircle { get; }
    float Radius { get; set; }
}
