using System.Numerics;

namespace Engine;

/// <summary>
/// The separation of two colliders A and B: a point on each, and their distance, negative by the
/// penetration depth when they overlap. Moving A by (PointB − PointA) brings the two into touching
/// contact in both cases: toward B when apart, out of B when overlapping.
/// </summary>
public readonly struct ColliderDistance2D
{
    public Vector2 PointA { get; init; }
    public Vector2 PointB { get; init; }
    public float Distance { get; init; }
    /// <summary>False when either collider has no shape (disabled, degenerate or not in the world).</summary>
    public bool IsValid { get; init; }

    public bool IsOverlapped => IsValid && Distance < 0f;

    /// <summary>Unit vector from PointA toward PointB when apart, and the direction A must move to leave B when overlapping.</summary>
    public Vector2 Normal
    {
        get
        {
            var d = PointB - PointA;
            float len = d.Length();
            return len > 1e-12f ? d / len : Vector2.Zero;
        }
    }

    public override string ToString() => IsValid ? $"ColliderDistance2D({Distance}, {PointA} -> {PointB})" : "ColliderDistance2D(invalid)";
}
