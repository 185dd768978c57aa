using System.Numerics;

/// <summary>
/// A racer's motion, one step per frame: from the input vector, the movement settings and the mover's
/// collision flags to a velocity and a move. It keeps the velocity, the horizontal intent, the jump
/// state and a drop through a one-way platform; what it changes on the racer goes through
/// <see cref="IRacerBody"/>. A plain class: tests run it on a fake mover and body, without the engine.
/// </summary>
public sealed class RacerMotion
{
    public const float RUN_INPUT_THRESHOLD = 0.25f;

    private PlayerMovementSettings m_settings = new();
    private Vector3 m_velocity;
    private float m_normalizedHorizontalSpeed;
    private JumpState m_jumpState = JumpState.OnGround;
    private bool m_isDroppingThrough;

    /// <summary>The movement settings in force.</summary>
    public PlayerMovementSettings Settings { get => m_settings; set => m_settings = value ?? new PlayerMovementSettings(); }
    /// <summary>The velocity the last move achieved, units per second.</summary>
    public Vector3 Velocity => m_velocity;
    /// <summary>−1, 0 or +1: this frame's horizontal intent.</summary>
    public float NormalizedHorizontalSpeed => m_normalizedHorizontalSpeed;
    public JumpState JumpState { get => m_jumpState; set => m_jumpState = value; }

    /// <param name="input">x the horizontal intent, y +1 jump / −1 squat (the racer's input contract).</param>
    /// <param name="dropThrough">Drop through the one-way platform under the racer.</param>
    /// <param name="dashOil">The oil settings while dashing inside oil, otherwise none.</param>
    public void Step(ICharacterMover mover, IRacerBody body, Vector3 input, bool dropThrough, PlayerMovementSettings? dashOil, GameSettings game, float dt)
    {
        var s = m_settings;
        var v = m_velocity;

        if (body.IsStunned) input = Vector3.Zero;
        if (mover.IsBelow) v.Y = 0f;

        if (input.X >= RUN_INPUT_THRESHOLD)
        {
            m_normalizedHorizontalSpeed = 1f;
            if (body.FacingScale > 0f) body.Turn(true);
        }
        else if (input.X <= -RUN_INPUT_THRESHOLD)
        {
            m_normalizedHorizontalSpeed = -1f;
            if (body.FacingScale < 0f) body.Turn(false);
        }
        else
        {
            m_normalizedHorizontalSpeed = 0f;
        }

        // The frame after running off a ledge still counts as ground ("coyote" jump).
        if (input.Y >= 1f && (mover.IsBelow || mover.BecameGroundedThisFrame || (mover.WasGroundedLastFrame && m_jumpState == JumpState.OnGround)))
        {
            v.Y = MathF.Sqrt(2f * s.jumpHeight * -s.gravity);
            m_jumpState = JumpState.Jumping;
        }

        if (input.Y <= -1f && !body.IsSquatting) body.StartSquat();
        if (input.Y >= 0f && body.IsSquatting) body.EndSquat();

        if (body.IsDashing && m_normalizedHorizontalSpeed == 0f)
        {
            float facing = body.FacingScale < 0f ? 1f : -1f;
            input.X = facing;
            m_normalizedHorizontalSpeed = facing;
        }

        if (m_jumpState == JumpState.Jumping) body.SetJumpingAnimation(true);
        body.SetVelocityAnimation(MathF.Abs(input.X));

        float damping = mover.IsBelow
            ? (m_normalizedHorizontalSpeed != 0f ? s.groundDamping : s.groundDampingWithoutInput)
            : s.inAirDamping;

        bool accelerating = v.X * m_normalizedHorizontalSpeed > 0f;
        float a = dashOil is not null
            ? s.GetCustomAcceleration(v.X, accelerating, dashOil.runSpeed, dashOil.limitSpeed)
            : s.GetAcceleration(v.X, accelerating);

        float t = Math.Clamp(damping * dt, 0f, 1f);
        float x = v.X + (a * m_normalizedHorizontalSpeed - v.X) * t;

        if (m_normalizedHorizontalSpeed == 0f && game.MovementUseMinVelocityThreshold && MathF.Abs(x) < game.MinVelocityThreshold)
            x = MathF.Max(MathF.Abs(x) - game.MinVelocityStep, 0f) * MathF.Sign(x);

        v.X = Math.Clamp(x, -s.limitSpeed, s.limitSpeed);

        var gravity = mover.GetGravityVector(s.gravity * dt);
        v.X += gravity.X;
        v.Y += gravity.Y;

        bool passingThrough = m_isDroppingThrough && !mover.IsBelow;
        m_isDroppingThrough = passingThrough;
        if (mover.IsBelow && dropThrough)
        {
            v.Y *= 3f;
            mover.IgnoreOneWayPlatformsThisFrame = true;
            m_isDroppingThrough = true;
        }
        else if (passingThrough)
        {
            // Still inside the platform it dropped into: keep ignoring one-way platforms until it stands again.
            mover.IgnoreOneWayPlatformsThisFrame = true;
        }

        mover.ResolveForces(ref v);
        mover.ResolveStrictForces(ref v);
        // The collision correction would lift a racer that is half-way through a one-way platform back onto it.
        if (!passingThrough) mover.ResolveCollisions(ref v);
        mover.Move(v * dt);

        if (mover.IsBelow) m_jumpState = JumpState.OnGround;
        if (mover.BecameGroundedThisFrame || mover.IsBelow) body.SetJumpingAnimation(false);

        m_velocity = mover.Velocity;
    }
}
