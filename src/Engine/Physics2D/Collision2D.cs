using System.Numerics;

namespace Engine;

/// <summary>
/// A solid contact as seen from one side. <see cref="OtherCollider"/> is the receiver's own collider,
/// <see cref="Collider"/> the one it touched.
/// </summary>
public sealed class Collision2D
{
    public Collider2D Collider { get; }
    public Collider2D OtherCollider { get; }
    /// <summary>Velocity of the touched body relative to the receiver's body at the moment of contact.</summary>
    public Vector2 RelativeVelocity { get; }
    public IReadOnlyList<ContactPoint2D> Contacts { get; }

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public int ContactCount => Contacts.Count;

    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, IReadOnlyList<ContactPoint2D> contacts)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }
}
