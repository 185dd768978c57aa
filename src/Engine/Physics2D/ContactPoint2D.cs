using System.Numerics;

namespace Engine;

/// <summary>One point of a solid contact, in world space; the normal points from the other collider toward this one's.</summary>
public readonly struct ContactPoint2D
{
    public Vector2 Point { get; init; }
    public Vector2 Normal { get; init; }
}
