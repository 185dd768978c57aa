using System.Numerics;

namespace Engine;

/// <summary>
/// The 2D physics world's settings and queries. Queries see colliders where their transforms are
/// now (transforms are synchronised before each query while <see cref="AutoSyncTransforms"/> is on),
/// and never report a collider that contains the ray's origin. Every query that takes an
/// <c>ignore</c> collider leaves out that collider and every collider on the same rigid body.
/// </summary>
public static class Physics2D
{
    /// <summary>A point closer than this to a surface is not inside it.</summary>
    public const float POINT_TOLERANCE = 1e-4f;
    /// <summary>Shapes must overlap by more than this to count as overlapping; touching is not overlapping.</summary>
    public const float OVERLAP_TOLERANCE = 1e-5f;
    public const float MAX_RAY_DISTANCE = 100000f;
    public static readonly Vector2 DEFAULT_GRAVITY = new(0f, -9.81f);

    private static PhysicsWorld2D? s_world;
    // Bit j of s_collisionMasks[i] is set when layers i and j collide.
    private static readonly int[] s_collisionMasks = NewMatrix();

    static Physics2D() => EngineLoop.Resetting += Reset;

    public static Vector2 Gravity { get; set; } = DEFAULT_GRAVITY;

    /// <summary>Whether ray casts that take only a layer mask report trigger colliders.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    public static bool AutoSyncTransforms { get; set; } = true;

    /// <summary>The world, created on first use and stepped by the loop's fixed step.</summary>
    internal static PhysicsWorld2D World
    {
        get
        {
            if (s_world is null)
            {
                s_world = new PhysicsWorld2D();
                EngineLoop.AddSystem(s_world);
            }
            return s_world;
        }
    }

    private static int[] NewMatrix()
    {
        var m = new int[LayerMask.LAYER_COUNT];
        Array.Fill(m, -1);
        return m;
    }

    private static void Reset()
    {
        s_world = null;
        Array.Fill(s_collisionMasks, -1);
        Gravity = DEFAULT_GRAVITY;
        QueriesHitTriggers = true;
        AutoSyncTransforms = true;
    }

    // ---- layer collision matrix ----

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            s_collisionMasks[layer1] &= ~(1 << layer2);
            s_collisionMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            s_collisionMasks[layer1] |= 1 << layer2;
            s_collisionMasks[layer2] |= 1 << layer1;
        }
        s_world?.RefilterAll();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return !LayersCollide(layer1, layer2);
    }

    /// <summary>The layers that collide with the given layer, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return s_collisionMasks[layer];
    }

    internal static bool LayersCollide(int a, int b) =>
        LayerMask.IsValidLayer(a) && LayerMask.IsValidLayer(b) && (s_collisionMasks[a] & (1 << b)) != 0;

    private static void CheckLayer(int layer, string name)
    {
        if (!LayerMask.IsValidLayer(layer)) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }

    // ---- stepping ----

    /// <summary>Brings the world up to date with every transform moved by script since the last step or query.</summary>
    public static void SyncTransforms() => s_world?.SyncTransforms();

    /// <summary>Advances the world by one step outside the loop (tools and tests).</summary>
    public static void Simulate(float deltaTime) => World.Step(deltaTime);

    private static PhysicsWorld2D QueryWorld()
    {
        var w = World;
        if (AutoSyncTransforms) w.SyncTransforms();
        return w;
    }

    // ---- queries ----

    /// <summary>The first collider on the mask along the ray, or none.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.ALL, Collider2D? ignore = null) =>
        QueryWorld().Raycast(origin, direction, distance, layerMask, QueriesHitTriggers, ignore);

    /// <summary>The first collider the filter accepts along the ray, or none.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, ContactFilter2D filter, float distance = float.PositiveInfinity, Collider2D? ignore = null) =>
        QueryWorld().Raycast(origin, direction, distance, filter.UseLayerMask ? filter.LayerMask : LayerMask.ALL, filter.UseTriggers, ignore);

    /// <summary>Fills results with the colliders that overlap the collider (never itself nor its own body's); returns their number.</summary>
    public static int OverlapCollider(Collider2D collider, ContactFilter2D filter, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(results);
        return QueryWorld().OverlapCollider(collider, filter, results);
    }

    /// <summary>A collider on the mask that has the point strictly inside, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.ALL, Collider2D? ignore = null)
    {
        QueryWorld().OverlapPoint(point, new ContactFilter2D { UseLayerMask = true, LayerMask = layerMask, UseTriggers = QueriesHitTriggers }, null, ignore, out var first);
        return first;
    }

    /// <summary>
    /// For each point, whether a collider the filter accepts has it strictly inside (as <see cref="OverlapPoint(Vector2, ContactFilter2D, List{Collider2D}, Collider2D?)"/>
    /// finding any), asked of the world once for all the points.
    /// </summary>
    public static void OverlapPoints(ReadOnlySpan<Vector2> points, ContactFilter2D filter, Span<bool> inside, Collider2D? ignore = null)
    {
        if (inside.Length < points.Length) throw new ArgumentException("One answer per point is needed.", nameof(inside));
        QueryWorld().OverlapPoints(points, filter, inside[..points.Length], ignore);
    }

    /// <summary>Fills results with every collider the filter accepts that has the point strictly inside; returns their number.</summary>
    public static int OverlapPoint(Vector2 point, ContactFilter2D filter, List<Collider2D> results, Collider2D? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        return QueryWorld().OverlapPoint(point, filter, results, ignore, out _);
    }

    /// <summary>
    /// The separation of a from b: points on each and their distance, negative by the depth when they overlap.
    /// Invalid when either has no shape or is not enabled on an active object.
    /// </summary>
    public static ColliderDistance2D Distance(Collider2D a, Collider2D b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) return default;
        var pa = a.Parts;
        var pb = b.Parts;
        if (pa.Length == 0 || pb.Length == 0) return default;
        float d = PhysicsWorld2D.PartsDistance(pa, pb, out var qa, out var qb);
        return new ColliderDistance2D { Distance = d, PointA = qa, PointB = qb, IsValid = true };
    }
}
