/*
 * Replaces ray casts with one comparison against a flat floor, so tests can predict each landing
 * exactly. Forces wait in two queues until the caller resolves them into its velocity; Move does
 * not apply them itself. Move then shifts the transform and refreshes the grounded flags and the
 * achieved velocity.
 */
using System.Numerics;
using Engine;

/// <summary>
/// A stand-in for the ray-cast mover: one flat floor at <see cref="FloorY"/> between
/// <see cref="FloorMinX"/> and <see cref="FloorMaxX"/> (optionally one-way), forces as impulses of mass 1.
/// </summary>
public sealed class FakeMover : Component, ICharacterMover
{
    private readonly Queue<Vector3> m_forces = new();
    private readonly Queue<Vector3> m_strictForces = new();

    public float FloorY;
    public float FloorMinX = float.NegativeInfinity;
    public float FloorMaxX = float.PositiveInfinity;
    public bool FloorIsOneWay;
    public bool HitVectorBlocked;
    public int Moves;
    public bool IgnoredOneWayOnLastMove;
    public Vector3 LastDelta;

    public bool IsBelow { get; private set; }
    public bool BecameGroundedThisFrame { get; private set; }
    public bool WasGroundedLastFrame { get; private set; }
    public Vector3 Velocity { get; private set; }
    public bool IgnoreOneWayPlatformsThisFrame { get; set; }

    public void PlaceOnFloor(float x)
    {
        Transform.Position = new Vector3(x, FloorY, 0f);
        // Set without a move, so the first Move already sees the racer as grounded in the frame
        // before.
        IsBelow = true;
    }

    public Vector3 GetGravityVector(float amount) => new(0f, amount, 0f);

    public bool ResolveForces(ref Vector3 velocity)
    {
        if (m_forces.Count == 0) return false;
        while (m_forces.Count > 0) velocity += m_forces.Dequeue();
        return true;
    }

    public bool ResolveStrictForces(ref Vector3 velocity)
    {
        if (m_strictForces.Count == 0) return false;
        while (m_strictForces.Count > 0)
        {
            var f = m_strictForces.Dequeue();
            var n = Vector3.Normalize(f);
            // Keeps only the speed already along the force and drops sideways or opposing motion.
            // Velocity (3, 4) with force (2, 0) gives (5, 0); velocity (-3, 4) gives (2, 0).
            velocity = n * MathF.Max(0f, Vector3.Dot(velocity, n)) + f;
        }
        return true;
    }

    public void ResolveCollisions(ref Vector3 velocity) { }

    public void Move(Vector3 delta)
    {
        Moves++;
        // Must be copied before IsBelow is cleared, or the ledge and landing checks lose the
        // previous state.
        WasGroundedLastFrame = IsBelow;
        IsBelow = false;
        BecameGroundedThisFrame = false;
        IgnoredOneWayOnLastMove = IgnoreOneWayPlatformsThisFrame;
        var pos = Transform.Position;
        var next = pos + new Vector3(delta.X, delta.Y, 0f);
        bool floorUnder = next.X >= FloorMinX && next.X <= FloorMaxX;
        bool passes = FloorIsOneWay && IgnoreOneWayPlatformsThisFrame;
        // Lands only when a level or downward move starts on or above the floor and reaches it;
        // the small tolerance absorbs rounding.
        if (delta.Y <= 0f && floorUnder && pos.Y >= FloorY - 1e-4f && next.Y <= FloorY && !passes)
        {
            next.Y = FloorY;
            IsBelow = true;
        }
        var achieved = next - pos;
        LastDelta = achieved;
        Transform.Position = next;
        // Uses the distance really covered, so a landing cuts the fall speed. With no elapsed time
        // the old value stays, avoiding a division by zero.
        if (Time.DeltaTime > 0f) Velocity = achieved / Time.DeltaTime;
        if (!WasGroundedLastFrame && IsBelow) BecameGroundedThisFrame = true;
        IgnoreOneWayPlatformsThisFrame = false;
    }

    public void ApplyForce(Vector3 amount) => m_forces.Enqueue(amount);

    public void ApplyStrictForce(Vector3 amount) => m_strictForces.Enqueue(amount);

    public Vector3 FilterHitVectorCollisions(Vector3 input) => HitVectorBlocked ? input * 0.1f : input;
}
