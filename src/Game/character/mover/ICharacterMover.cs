using System.Numerics;
using Engine;

/// <summary>
/// What the racer needs of its ray-cast mover, in the order it calls it each frame: gravity, queued
/// forces, collision corrections, then the move, after which it reads the collision flags and the
/// achieved velocity. The mover component implements it (through an adapter until it lands).
/// </summary>
public interface ICharacterMover
{
    Transform Transform { get; }
    bool IsBelow { get; }
    bool BecameGroundedThisFrame { get; }
    bool WasGroundedLastFrame { get; }
    /// <summary>Displacement of the last move divided by that frame's time.</summary>
    Vector3 Velocity { get; }
    bool IgnoreOneWayPlatformsThisFrame { get; set; }

    Vector3 GetGravityVector(float amount);
    bool ResolveForces(ref Vector3 velocity);
    bool ResolveStrictForces(ref Vector3 velocity);
    void ResolveCollisions(ref Vector3 velocity);
    void Move(Vector3 deltaMovement);
    void ApplyForce(Vector3 amount);
    void ApplyStrictForce(Vector3 amount);
    Vector3 FilterHitVectorCollisions(Vector3 input);
}
