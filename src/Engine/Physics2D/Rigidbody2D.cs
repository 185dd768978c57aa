/*
 * Keeps a body's settings in fields and mirrors them to an Aether body while one is attached, so
 * values set without a body are kept and applied later. Enabling registers the component with the
 * physics world; InitialiseBody pushes the fields into the new body, and ReleaseBody reads the
 * velocities back before letting it go. For each step, SyncFromTransform carries outside transform
 * changes to the body, BeforeStep sets up scaled gravity and pending moves, and AfterStep copies
 * the result back to the transform. WrittenVersion ties these together: it holds the transform
 * version at which body and transform last agreed.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine;

/// <summary>
/// Makes its object and the colliders on it and below it one simulated body. Dynamic bodies move by
/// gravity, forces and contacts; kinematic ones by their velocity or by script. Stepped in the fixed
/// update; the transform follows the body after every step, and moving the transform moves the body.
/// Angles are degrees, angular velocity degrees per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D m_bodyType = RigidbodyType2D.Dynamic;
    private float m_mass = 1f;
    private float m_gravityScale = 1f;
    private float m_drag;
    private float m_angularDrag = 0.05f;
    private bool m_freezeRotation;
    /// <summary>
    /// Read only while no body is attached; with one, the getter asks the body, and ReleaseBody
    /// refreshes this field.
    /// </summary>
    private Vector2 m_velocity;
    private float m_angularVelocity;
    /// <summary>
    /// Pending target, null when there is none. It waits until a BeforeStep with a body and a
    /// positive dt consumes it.
    /// </summary>
    private Vector2? m_movePosition;
    private float? m_moveRotation;
    private Vector2 m_velocityBeforeMove;
    /// <summary>
    /// In radians per second, as the body reports it, unlike m_angularVelocity, which is in
    /// degrees.
    /// </summary>
    private float m_angularVelocityBeforeMove;
    private bool m_restoreAfterMove;

    internal Body? Body;
    internal PhysicsWorld2D? World;
    internal int WrittenVersion = -1;

    public RigidbodyType2D BodyType
    {
        get => m_bodyType;
        set
        {
            // Must be set before ApplyMass runs, because that method returns early unless this
            // field is Dynamic.
            m_bodyType = value;
            if (Body is null) return;
            World?.TreeChanged();
            Body.BodyType = ToAether(value);
            ApplyMass();
            Body.Awake = true;
        }
    }

    public bool IsKinematic => m_bodyType == RigidbodyType2D.Kinematic;

    /// <summary>Mass in mass units; spread evenly over the attached shapes' area.</summary>
    public float Mass
    {
        get => m_mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be a positive finite number.");
            m_mass = value;
            ApplyMass();
        }
    }

    public float GravityScale
    {
        get => m_gravityScale;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(GravityScale), value, "Gravity scale must be finite.");
            m_gravityScale = value;
            // The solver's own gravity is used only at scale 1. For other scales it is switched
            // off, and BeforeStep applies the scaled force instead, or none at scale 0.
            if (Body is not null) Body.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => m_drag;
        // Negative values become 0 instead of throwing.
        set { m_drag = Math.Max(0f, value); if (Body is not null) Body.LinearDamping = m_drag; }
    }

    public float AngularDrag
    {
        get => m_angularDrag;
        set { m_angularDrag = Math.Max(0f, value); if (Body is not null) Body.AngularDamping = m_angularDrag; }
    }

    public bool FreezeRotation
    {
        get => m_freezeRotation;
        set { m_freezeRotation = value; if (Body is not null) Body.FixedRotation = value; }
    }

    public Vector2 Velocity
    {
        get => Body is null ? m_velocity : Body.LinearVelocity.ToNumerics();
        set
        {
            CheckFinite(value, nameof(Velocity));
            m_velocity = value;
            if (Body is not null) { Body.LinearVelocity = value.ToAether(); Body.Awake = true; }
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Body is null ? m_angularVelocity : Body.AngularVelocity * AetherConvert.RAD_TO_DEG;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(AngularVelocity), value, "Angular velocity must be finite.");
            m_angularVelocity = value;
            if (Body is not null) { Body.AngularVelocity = value * AetherConvert.DEG_TO_RAD; Body.Awake = true; }
        }
    }

    public Vector2 Position
    {
        get
        {
            // Matching versions mean nobody has moved the transform since the last sync, so the
            // body's value is current. Otherwise the transform holds the newer position, which the
            // body has not received yet.
            if (Body is not null && WrittenVersion == Transform.Version) return Body.Position.ToNumerics();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public float Rotation => Body is not null && WrittenVersion == Transform.Version ? Body.Rotation * AetherConvert.RAD_TO_DEG : Transform.Rotation;

    public bool IsAwake => Body?.Awake ?? false;

    public void WakeUp() { if (Body is not null) Body.Awake = true; }

    /// <summary>
    /// The argument is checked first, so a non-finite force throws even without a body. Without a
    /// body, or on a non-dynamic one, the call is dropped, not stored for later.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        CheckFinite(force, nameof(force));
        if (Body is null || m_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(force.ToAether());
        else Body.ApplyForce(force.ToAether());
    }

    /// <summary>
    /// The position is a world point; a force whose line misses the centre of mass also turns the
    /// body.
    /// </summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        CheckFinite(force, nameof(force));
        CheckFinite(position, nameof(position));
        if (Body is null || m_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(force.ToAether(), position.ToAether());
        else Body.ApplyForce(force.ToAether(), position.ToAether());
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque)) throw new ArgumentOutOfRangeException(nameof(torque), torque, "Torque must be finite.");
        if (Body is null || m_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyAngularImpulse(torque);
        else Body.ApplyTorque(torque);
    }

    /// <summary>Moves the body to the position over the next physics step (sweeping through it, unlike setting the transform).</summary>
    public void MovePosition(Vector2 position)
    {
        CheckFinite(position, nameof(position));
        // A second call before the step replaces the first target.
        m_movePosition = position;
    }

    /// <summary>
    /// An absolute angle, not an amount to turn by; BeforeStep converts it to radians.
    /// </summary>
    public void MoveRotation(float degrees) => m_moveRotation = degrees;

    // ---- world side ----

    internal static nkast.Aether.Physics2D.Dynamics.BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>
    /// Sets neither body type nor mass; mass depends on the fixtures and is left to ApplyMass.
    /// </summary>
    internal void InitialiseBody(Body body)
    {
        Body = body;
        body.Tag = this;
        body.FixedRotation = m_freezeRotation;
        body.LinearDamping = m_drag;
        body.AngularDamping = m_angularDrag;
        body.IgnoreGravity = m_gravityScale != 1f;
        body.LinearVelocity = m_velocity.ToAether();
        body.AngularVelocity = m_angularVelocity * AetherConvert.DEG_TO_RAD;
        // Marks the current transform as already applied, so the body must have been created at
        // that pose; SyncFromTransform will not move it until the transform changes again.
        WrittenVersion = Transform.Version;
    }

    internal void ReleaseBody()
    {
        if (Body is null) return;
        // Velocities are saved before the body is dropped, so the next InitialiseBody resumes with
        // them.
        m_velocity = Body.LinearVelocity.ToNumerics();
        m_angularVelocity = Body.AngularVelocity * AetherConvert.RAD_TO_DEG;
        Body = null;
    }

    /// <summary>Spreads the mass over the fixtures' area, so the solver sees exactly <see cref="Mass"/>.</summary>
    internal void ApplyMass()
    {
        if (Body is null || m_bodyType != RigidbodyType2D.Dynamic) return;
        float area = 0f;
        foreach (var f in Body.FixtureList)
        {
            // Areas are summed over all fixtures first, as the density depends on the total. Mass
            // 6 over areas 1 and 2 gives density 2, so the fixtures weigh 2 and 4.
            f.Shape.Density = 1f;
            area += f.Shape.MassData.Area;
        }
        if (area > 1e-9f)
            foreach (var f in Body.FixtureList) f.Shape.Density = m_mass / area;
        Body.ResetMassData();
        // Without any area there is no density to derive, so the mass is set directly. This has to
        // follow ResetMassData, which would overwrite it.
        if (area <= 1e-9f) Body.Mass = m_mass;
    }

    internal void SyncFromTransform()
    {
        if (Body is null) return;
        int v = Transform.Version;
        // Equal versions mean the last change was AfterStep's own write or was already applied.
        // Going on would reposition and wake the body for nothing.
        if (v == WrittenVersion) return;
        var p = Transform.Position;
        Body.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), Transform.Rotation * AetherConvert.DEG_TO_RAD);
        Body.Awake = true;
        WrittenVersion = v;
    }

    internal void BeforeStep(float dt, Vector2 gravity)
    {
        if (Body is null) return;
        // Sleeping bodies are skipped because applying a force would wake them every step.
        // Multiplying by mass makes the acceleration independent of it: scale 0.5, mass 2 and
        // gravity (0, -10) give a force of (0, -10), an acceleration of -5.
        if (m_bodyType == RigidbodyType2D.Dynamic && m_gravityScale != 1f && m_gravityScale != 0f && Body.Awake)
            Body.ApplyForce((gravity * (m_gravityScale * Body.Mass)).ToAether());
        m_restoreAfterMove = false;
        // A zero dt would divide by zero below, so the request stays pending until a real step.
        if ((m_movePosition is not null || m_moveRotation is not null) && dt > 0f)
        {
            m_velocityBeforeMove = Body.LinearVelocity.ToNumerics();
            m_angularVelocityBeforeMove = Body.AngularVelocity;
            m_restoreAfterMove = true;
            // Picks the velocity that covers the remaining distance in one step: 0.5 units with dt
            // 0.02 gives 25 units per second. Contacts can still stop the body short.
            if (m_movePosition is { } target) Body.LinearVelocity = ((target - Body.Position.ToNumerics()) / dt).ToAether();
            if (m_moveRotation is { } rot) Body.AngularVelocity = (rot * AetherConvert.DEG_TO_RAD - Body.Rotation) / dt;
            Body.Awake = true;
            m_movePosition = null;
            m_moveRotation = null;
        }
    }

    internal void AfterStep()
    {
        if (Body is null) return;
        // Puts back the velocity from before the move, or the body would coast on at the sweep
        // speed. This comes before the early return below, so a body that fell asleep in the step
        // is restored too.
        if (m_restoreAfterMove)
        {
            Body.LinearVelocity = m_velocityBeforeMove.ToAether();
            Body.AngularVelocity = m_angularVelocityBeforeMove;
            m_restoreAfterMove = false;
        }
        if (m_bodyType == RigidbodyType2D.Static || !Body.Awake) return;
        var t = Transform;
        var bp = Body.Position;
        var old = t.Position;
        // Writes only on a real difference, and keeps the transform's own Z, which the 2D body
        // does not know.
        if (bp.X != old.X || bp.Y != old.Y) t.Position = new Vector3(bp.X, bp.Y, old.Z);
        float deg = Body.Rotation * AetherConvert.RAD_TO_DEG;
        // The threshold absorbs rounding from the radian to degree conversion, which would
        // otherwise cause needless writes.
        if (MathF.Abs(deg - t.Rotation) > 1e-4f) t.Rotation = deg;
        // Read after the writes above, so that SyncFromTransform does not take them for an outside
        // move.
        WrittenVersion = t.Version;
    }

    private static void CheckFinite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite.");
    }

    protected override void OnEnable() => Physics2D.World.Register(this);

    /// <summary>
    /// Unregisters from the world held in the field, and does nothing when there is none.
    /// </summary>
    protected override void OnDisable() => World?.Unregister(this);
}
