using System.Numerics;

namespace Engine;

/// <summary>The first collider a ray met, or none (Collider null; converts to false).</summary>
public readonly struct RaycastHit2D
{
    public Collider2D? Collider { get; init; }
    public Vector2 Point { get; init; }
    public Vector2 Normal { get; init; }
    public float Distance { get; init; }
    /// <summary>Distance as a fraction of the ray's length.</summary>
    public float Fraction { get; init; }

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;

    public override string ToString() =>
        Collider is null ? "RaycastHit2D(none)" : $"RaycastHit2D({Collider.Name}, point {Point}, normal {Normal}, distance {Distance})";
}
