using System.Numerics;

namespace Engine;

/// <summary>
/// A shape of a scene object in the 2D physics world, on the object's layer. It belongs to the
/// nearest <see cref="Rigidbody2D"/> on its object or above it, or otherwise stands still where its
/// transform puts it (moving the transform moves it). A trigger collider reports overlaps through
/// <see cref="ITriggerReceiver2D"/> and never blocks.
/// </summary>
public abstract class Collider2D : Component
{
    private Vector2 m_offset;
    private bool m_isTrigger;
    private float m_friction = 0.4f;
    private float m_restitution;
    private int m_shapeVersion;

    private int m_geomTransformVersion = -1;
    private int m_geomShapeVersion = -1;
    private ConvexPart[] m_parts = Array.Empty<ConvexPart>();
    private Bounds2D m_bounds;
    private bool m_degenerateLogged;
    private readonly List<ConvexPart> m_scratch = new();

    // Binding to the world, kept by PhysicsWorld2D.
    internal PhysicsWorld2D? World;
    internal Rigidbody2D? Attached;
    internal nkast.Aether.Physics2D.Dynamics.Body? HostBody;
    internal bool OwnsHostBody;
    internal readonly List<nkast.Aether.Physics2D.Dynamics.Fixture> Fixtures = new();
    internal Vector2[][]? LocalCache;
    internal int GeometryStamp;
    internal int FixtureStamp = -1;
    internal int SyncedLayer;
    internal int Id;
    internal int QueryStamp;
    internal int WatchIndex = -1;
    internal int FixtureShapeVersion = -1;
    internal Vector3 FixtureScale;
    internal int ShapeVersion => m_shapeVersion;

    /// <summary>Shift of the shape from the transform's origin, in local units (scaled with the transform).</summary>
    public Vector2 Offset
    {
        get => m_offset;
        set
        {
            PolygonPaths.CheckFinite(new[] { value }, $"{GetType().Name}.Offset");
            m_offset = value;
            ShapeChanged();
        }
    }

    public bool IsTrigger
    {
        get => m_isTrigger;
        set
        {
            if (m_isTrigger == value) return;
            m_isTrigger = value;
            ShapeChanged();
        }
    }

    public float Friction
    {
        get => m_friction;
        set { m_friction = CheckNonNegative(value, nameof(Friction)); foreach (var f in Fixtures) f.Friction = value; }
    }

    /// <summary>Bounciness, 0 (none) to 1 (full).</summary>
    public float Restitution
    {
        get => m_restitution;
        set { m_restitution = CheckNonNegative(value, nameof(Restitution)); foreach (var f in Fixtures) f.Restitution = value; }
    }

    public Rigidbody2D? AttachedRigidbody => Attached;

    /// <summary>True while the collider takes part in the world (enabled on an active object).</summary>
    public bool IsInWorld => World is not null;

    /// <summary>World-space bounding box of the shape as the transform places it now.</summary>
    public Bounds2D Bounds
    {
        get
        {
            EnsureGeometry();
            return m_bounds;
        }
    }

    /// <summary>Convex parts in world space, recomputed when the transform or the shape changed.</summary>
    internal ConvexPart[] Parts
    {
        get
        {
            EnsureGeometry();
            return m_parts;
        }
    }

    public bool OverlapPoint(Vector2 point)
    {
        foreach (var p in Parts)
            if (ShapeGeometry.ContainsPoint(p, point, Physics2D.POINT_TOLERANCE)) return true;
        return false;
    }

    public ColliderDistance2D Distance(Collider2D other) => Physics2D.Distance(this, other);

    public int OverlapCollider(ContactFilter2D filter, List<Collider2D> results) => Physics2D.OverlapCollider(this, filter, results);

    /// <summary>Appends the world-space convex parts of the shape; parts that scale made degenerate are left out.</summary>
    internal abstract void BuildWorldParts(List<ConvexPart> parts);

    protected void ShapeChanged()
    {
        m_shapeVersion++;
        World?.MarkShapeDirty(this);
    }

    protected Vector2 ToWorld(Vector2 local)
    {
        var p = Transform.TransformPoint(new Vector3(local + m_offset, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>As <see cref="WorldPolygon"/>, into <paramref name="part"/> (made on first use) instead of a new part.</summary>
    private protected static ConvexPart? WorldPolygonInPlace(Vector2[] world, ref ConvexPart? part)
    {
        float area = PolygonPaths.SignedArea(world);
        if (MathF.Abs(area) < PolygonPaths.MIN_AREA) return null;
        if (area < 0f) Array.Reverse(world);
        if (part is null) part = new ConvexPart(world);
        else part.Reset(world);
        return part;
    }

    /// <summary>A world polygon wound counter-clockwise, or null when scaling flattened it.</summary>
    private protected static ConvexPart? WorldPolygon(Vector2[] world)
    {
        float area = PolygonPaths.SignedArea(world);
        if (MathF.Abs(area) < PolygonPaths.MIN_AREA) return null;
        if (area < 0f) Array.Reverse(world);
        return new ConvexPart(world);
    }

    private void EnsureGeometry()
    {
        int tv = GameObject.Transform.Version;
        if (tv == m_geomTransformVersion && m_shapeVersion == m_geomShapeVersion) return;
        m_geomTransformVersion = tv;
        m_geomShapeVersion = m_shapeVersion;
        m_scratch.Clear();
        BuildWorldParts(m_scratch);
        // Moving colliders rebuild every step: keep the array when the number of parts stays.
        if (m_parts.Length != m_scratch.Count) m_parts = m_scratch.ToArray();
        else m_scratch.CopyTo(m_parts);
        GeometryStamp++;
        if (m_parts.Length == 0)
        {
            var p = Transform.Position;
            m_bounds = new Bounds2D(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
            if (!m_degenerateLogged)
            {
                m_degenerateLogged = true;
                Debug.LogWarning($"{GetType().Name} on '{GameObject.Name}' has no area at scale {Transform.LossyScale}: it is left out of the physics world.");
            }
            return;
        }
        var b = m_parts[0].Bounds;
        for (int i = 1; i < m_parts.Length; i++) b = Bounds2D.Union(b, m_parts[i].Bounds);
        m_bounds = b;
    }

    private static float CheckNonNegative(float v, string name)
    {
        if (!float.IsFinite(v) || v < 0f) throw new ArgumentOutOfRangeException(name, v, $"{name} must be a finite number of at least 0.");
        return v;
    }

    protected sealed override void OnEnable() => Physics2D.World.Register(this);

    protected sealed override void OnDisable() => World?.Unregister(this);
}
