/*
 * Adapts a CharacterController2D to ICharacterMover by forwarding to the one controller it is
 * given. It keeps no copy of the mover's state, so flags and velocity read here are whatever the
 * controller holds at that moment. Read them after Move to get the current frame's results; before
 * it they still come from earlier work.
 */
using System.Numerics;
using Engine;

/// <summary>The ray-cast mover as the racer drives it.</summary>
public sealed class CharacterControllerMover : ICharacterMover
{
    private readonly CharacterController2D m_controller;

    public CharacterControllerMover(CharacterController2D controller) => m_controller = controller;

    public CharacterController2D Controller => m_controller;
    public Transform Transform => m_controller.Transform;
    public bool IsBelow => m_controller.collisionState.below;
    public bool BecameGroundedThisFrame => m_controller.collisionState.becameGroundedThisFrame;
    public bool WasGroundedLastFrame => m_controller.collisionState.wasGroundedLastFrame;
    public Vector3 Velocity => m_controller.velocity;

    public bool IgnoreOneWayPlatformsThisFrame
    {
        get => m_controller.ignoreOneWayPlatformsThisFrame;
        set => m_controller.ignoreOneWayPlatformsThisFrame = value;
    }

    public Vector3 GetGravityVector(float amount) => m_controller.GetGravityVector(amount);
    /// <summary>
    /// The ref passes straight through, so whatever the controller writes to velocity lands in the
    /// caller's own variable, beside the returned bool.
    /// </summary>
    public bool ResolveForces(ref Vector3 velocity) => m_controller.ResolveForces(ref velocity);
    public bool ResolveStrictForces(ref Vector3 velocity) => m_controller.ResolveStrictForces(ref velocity);
    public void ResolveCollisions(ref Vector3 velocity) => m_controller.ResolveCollisions(ref velocity);
    public void Move(Vector3 deltaMovement) => m_controller.move(deltaMovement);
    public void ApplyForce(Vector3 amount) => m_controller.ApplyForce(amount);
    public void ApplyStrictForce(Vector3 amount) => m_controller.ApplyStrictForce(amount);
    public Vector3 FilterHitVectorCollisions(Vector3 input) => m_controller.FilterHitVectorCollisions(input);
}
