using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>
/// The one physics world of the process: keeps the library's world in step with the scene's
/// colliders and rigid bodies, runs the fixed step, answers queries and delivers callbacks.
/// Callbacks are queued during the library's step and delivered after it, never inside it.
/// </summary>
internal sealed class PhysicsWorld2D : IEngineSystem
{
    private readonly World m_world;
    private readonly List<Collider2D> m_colliders = new();
    // Transform versions last synchronised, in arrays so the scan before each query stays a tight loop.
    private Transform[] m_watchTransforms = new Transform[64];
    private int[] m_watchVersions = new int[64];
    private Collider2D[] m_watchColliders = new Collider2D[64];
    private int m_watchCount;
    // Transform.ChangeCount when the world was last brought in step: queries in a row with nothing moved skip the scan.
    private int m_syncedChangeCount = -1;
    private readonly List<Collider2D> m_shapeDirty = new();
    private readonly List<Rigidbody2D> m_bodies = new();
    private int m_nextId;
    private int m_queryStamp;
    private bool m_stepping;

    private readonly List<CollisionEvent> m_collisionEvents = new();
    private readonly HashSet<Contact> m_beganThisStep = new();
    private Dictionary<long, (Collider2D a, Collider2D b)> m_triggerPairs = new();
    private Dictionary<long, (Collider2D a, Collider2D b)> m_triggerPairsNext = new();
    private readonly List<(Collider2D a, Collider2D b, int kind)> m_triggerEvents = new();

    // Query state shared with the cached callbacks, so that queries allocate nothing. Queries visit the
    // library's broad-phase leaves themselves (as its world's own queries do, in the same order) so that a ray
    // leaves out what it would refuse before the exact shape test rather than after it.
    private int m_rayMask;
    private bool m_rayTriggers;
    private Collider2D? m_ignore;
    private Collider2D? m_rayHit;
    private float m_rayFraction;
    private AVector2 m_rayPoint, m_rayNormal;
    private readonly List<Collider2D> m_candidates = new();
    // The colliders on a rigid body (the only ones a trigger pairs with), gathered once per trigger pass.
    private readonly List<Collider2D> m_moving = new();
    // Their bounds, read once per pass: nothing moves while the pass looks for pairs.
    private Box[] m_movingBounds = new Box[16];

    // A box as four numbers. The loops over many boxes (a query's leaves, the trigger pass) compare them written out:
    // ahead-of-time compiled code, which a fresh process runs, calls the library's and the vector types' small
    // helpers instead of inlining them, and these loops run for every leaf of every query.
    private struct Box
    {
        public float MinX, MinY, MaxX, MaxY;

        public Box(Bounds2D b)
        {
            MinX = b.Min.X; MinY = b.Min.Y; MaxX = b.Max.X; MaxY = b.Max.Y;
        }

        public Box(in AABB b)
        {
            MinX = b.LowerBound.X; MinY = b.LowerBound.Y; MaxX = b.UpperBound.X; MaxY = b.UpperBound.Y;
        }
    }
    // Receiver lists lent to deliveries, so that a callback that delivers again gets a list of its own.
    private readonly Stack<List<ITriggerReceiver2D>> m_receiverLists = new();

    // The broad phase's leaves around the last query, in the tree's own order, kept while the tree stands
    // still: queries in a row (the rays of one racer's move) walk this short list instead of the tree. A walk
    // of the tree reaches a leaf only through ancestors that contain it, so a query inside the region finds
    // the same leaves in the same order either way. Anything that may move, add or remove a proxy bumps the
    // tree's version and the next query gathers afresh.
    private struct Leaf
    {
        public AABB Box;
        public Fixture Fixture;
        public int Child;
    }

    private const float LEAF_REGION_MARGIN = 1f;
    private Leaf[] m_leaves = new Leaf[16];
    private int m_leafCount;
    private AABB m_leafRegion;
    private int m_leafVersion = -1;
    private int m_treeVersion;
    private readonly BroadPhaseQueryCallback m_leafCallback;

    private enum EventKind { Enter, Stay, Exit }

    private readonly record struct CollisionEvent(Collider2D A, Collider2D B, EventKind Kind, Vector2 Normal, Vector2[] Points, Vector2 RelativeVelocityOfB);

    public PhysicsWorld2D()
    {
        m_world = new World(new AVector2(0f, 0f));
        var cm = m_world.ContactManager;
        // Everything runs on the main thread: never let the solver fan out.
        cm.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        cm.PositionConstraintsMultithreadThreshold = int.MaxValue;
        cm.CollideMultithreadThreshold = int.MaxValue;
        cm.ContactFilter = ShouldCollide;
        cm.BeginContact = OnBeginContact;
        cm.EndContact = OnEndContact;
        m_leafCallback = LeafReport;
    }

    public int ColliderCount => m_colliders.Count;

    // ---- registration ----

    /// <summary>Something may have moved, added or removed a broad-phase proxy: the kept leaves are stale.</summary>
    internal void TreeChanged() => m_treeVersion++;

    public void Register(Collider2D c)
    {
        if (c.World == this) return;
        TreeChanged();
        c.World = this;
        c.Id = ++m_nextId;
        m_colliders.Add(c);
        Watch(c);
        Bind(c);
    }

    public void Unregister(Collider2D c)
    {
        if (c.World != this) return;
        TreeChanged();
        Unbind(c);
        m_colliders.Remove(c);
        Unwatch(c);
        c.World = null;
    }

    private void Watch(Collider2D c)
    {
        if (m_watchCount == m_watchTransforms.Length)
        {
            Array.Resize(ref m_watchTransforms, m_watchCount * 2);
            Array.Resize(ref m_watchVersions, m_watchCount * 2);
            Array.Resize(ref m_watchColliders, m_watchCount * 2);
        }
        c.WatchIndex = m_watchCount;
        m_watchTransforms[m_watchCount] = c.Transform;
        m_watchVersions[m_watchCount] = c.Transform.Version;
        m_watchColliders[m_watchCount] = c;
        m_watchCount++;
    }

    private void Unwatch(Collider2D c)
    {
        int i = c.WatchIndex, last = m_watchCount - 1;
        if (i < 0 || i > last || m_watchColliders[i] != c) return;
        m_watchTransforms[i] = m_watchTransforms[last];
        m_watchVersions[i] = m_watchVersions[last];
        m_watchColliders[i] = m_watchColliders[last];
        m_watchColliders[i].WatchIndex = i;
        m_watchTransforms[last] = null!;
        m_watchColliders[last] = null!;
        m_watchCount--;
        c.WatchIndex = -1;
        m_shapeDirty.Remove(c);
    }

    /// <summary>The collider's shape, trigger flag or offset changed: rebuild it at the next synchronisation.</summary>
    public void MarkShapeDirty(Collider2D c)
    {
        if (c.World == this && !m_shapeDirty.Contains(c)) m_shapeDirty.Add(c);
    }

    public void Register(Rigidbody2D rb)
    {
        if (rb.World == this) return;
        TreeChanged();
        rb.World = this;
        var p = rb.Transform.Position;
        var body = m_world.CreateBody(new AVector2(p.X, p.Y), rb.Transform.Rotation * AetherConvert.DEG_TO_RAD, Rigidbody2D.ToAether(rb.BodyType));
        rb.InitialiseBody(body);
        m_bodies.Add(rb);
        RebindBelow(rb);
    }

    public void Unregister(Rigidbody2D rb)
    {
        if (rb.World != this) return;
        TreeChanged();
        var body = rb.Body;
        rb.ReleaseBody();
        rb.World = null;
        m_bodies.Remove(rb);
        RebindBelow(rb);
        if (body is not null) m_world.Remove(body);
    }

    private void RebindBelow(Rigidbody2D rb)
    {
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider2D>(true))
            if (c.World == this) { Unbind(c); Bind(c); }
    }

    private static Rigidbody2D? FindRigidbody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb is not null && rb.Body is not null) return rb;
        }
        return null;
    }

    private void Bind(Collider2D c)
    {
        c.Attached = FindRigidbody(c);
        if (c.Attached is not null) { c.HostBody = c.Attached.Body; c.OwnsHostBody = false; }
        else
        {
            c.HostBody = m_world.CreateBody(new AVector2(0f, 0f), 0f, BodyType.Static);
            c.OwnsHostBody = true;
        }
        c.FixtureStamp = -1;
        c.LocalCache = null;
        SyncCollider(c);
    }

    private void Unbind(Collider2D c)
    {
        RemoveFixtures(c);
        if (c.OwnsHostBody && c.HostBody is not null) m_world.Remove(c.HostBody);
        c.HostBody = null;
        c.OwnsHostBody = false;
        c.Attached = null;
    }

    private void RemoveFixtures(Collider2D c)
    {
        TreeChanged();
        if (c.HostBody is null || c.Fixtures.Count == 0) return;
        foreach (var f in c.Fixtures) c.HostBody.Remove(f);
        c.Fixtures.Clear();
        c.Attached?.ApplyMass();
    }

    // ---- keeping the library's world in step with the scene ----

    public void SyncTransforms()
    {
        if (m_stepping) return;
        int changes = Transform.ChangeCount;
        if (changes == m_syncedChangeCount && m_shapeDirty.Count == 0) return;
        TreeChanged();
        for (int i = 0; i < m_bodies.Count; i++) m_bodies[i].SyncFromTransform();
        var transforms = m_watchTransforms;
        var versions = m_watchVersions;
        for (int i = 0; i < m_watchCount; i++)
        {
            int v = transforms[i].Version;
            if (v == versions[i]) continue;
            versions[i] = v;
            SyncCollider(m_watchColliders[i]);
        }
        if (m_shapeDirty.Count > 0)
        {
            var dirty = m_shapeDirty.ToArray();
            m_shapeDirty.Clear();
            foreach (var c in dirty) SyncCollider(c);
        }
        m_syncedChangeCount = changes;
    }

    // Queries read layers live; only the solver's contact filter needs telling, once per step.
    private void RefilterChangedLayers()
    {
        for (int i = 0; i < m_colliders.Count; i++)
            if (m_colliders[i].GameObject.Layer != m_colliders[i].SyncedLayer) Refilter(m_colliders[i]);
    }

    private void SyncCollider(Collider2D c)
    {
        TreeChanged();
        // A collider on its body's own object only moves with the body: unless its shape or scale
        // changed, the fixtures stay as they are (the usual case after every step's write-back).
        if (c.Attached is { } rb && rb.Transform == c.Transform && c.FixtureShapeVersion == c.ShapeVersion
            && c.Transform.LossyScale == c.FixtureScale && c.FixtureStamp >= 0)
        {
            if (c.GameObject.Layer != c.SyncedLayer) Refilter(c);
            return;
        }
        var parts = c.Parts;
        int layer = c.GameObject.Layer;
        if (c.GeometryStamp == c.FixtureStamp)
        {
            if (layer != c.SyncedLayer) Refilter(c);
            return;
        }
        c.FixtureStamp = c.GeometryStamp;
        var host = c.HostBody!;
        var local = ToBodySpace(parts, host, c.OwnsHostBody);
        if (!c.OwnsHostBody && c.LocalCache is not null && SameShape(c.LocalCache, local) && c.Fixtures.Count > 0 && c.Fixtures[0].IsSensor == c.IsTrigger)
        {
            if (layer != c.SyncedLayer) Refilter(c);
            return;
        }
        RemoveFixtures(c);
        c.LocalCache = local;
        c.FixtureShapeVersion = c.ShapeVersion;
        c.FixtureScale = c.Transform.LossyScale;
        c.SyncedLayer = layer;
        for (int i = 0; i < parts.Length; i++)
        {
            var v = local[i];
            Fixture f;
            try
            {
                Shape shape = v.Length switch
                {
                    1 => new CircleShape(parts[i].Radius, 1f) { Position = v[0].ToAether() },
                    2 => new EdgeShape(v[0].ToAether(), v[1].ToAether()),
                    _ => new PolygonShape(new Vertices(v.Select(p => p.ToAether())), 1f),
                };
                f = host.CreateFixture(shape);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                // A sliver the solver cannot take: leave that piece out rather than fail the query that found it.
                Debug.LogWarning($"{c.GetType().Name} on '{c.GameObject.Name}': a piece of its shape is too thin for the solver and is left out ({e.Message}).");
                continue;
            }
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Restitution;
            c.Fixtures.Add(f);
        }
        c.Attached?.ApplyMass();
    }

    private static Vector2[][] ToBodySpace(ConvexPart[] parts, Body host, bool identity)
    {
        var result = new Vector2[parts.Length][];
        var p = host.Position.ToNumerics();
        float a = -host.Rotation, cos = MathF.Cos(a), sin = MathF.Sin(a);
        for (int i = 0; i < parts.Length; i++)
        {
            var src = parts[i].Vertices;
            var dst = new Vector2[src.Length];
            for (int j = 0; j < src.Length; j++)
            {
                if (identity) { dst[j] = src[j]; continue; }
                var d = src[j] - p;
                dst[j] = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            }
            result[i] = dst;
        }
        return result;
    }

    private static bool SameShape(Vector2[][] a, Vector2[][] b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i].Length != b[i].Length) return false;
            for (int j = 0; j < a[i].Length; j++)
                if (Vector2.DistanceSquared(a[i][j], b[i][j]) > 1e-8f) return false;
        }
        return true;
    }

    private static void Refilter(Collider2D c)
    {
        c.SyncedLayer = c.GameObject.Layer;
        // Touching the category makes the library re-run the contact filter for this fixture's pairs.
        foreach (var f in c.Fixtures)
        {
            f.CollisionCategories = Category.None;
            f.CollisionCategories = Category.All;
        }
    }

    /// <summary>The layer matrix changed: every pair is filtered again.</summary>
    public void RefilterAll()
    {
        foreach (var c in m_colliders) Refilter(c);
    }

    private bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.IsSensor || b.IsSensor) return false;
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return false;
        return Physics2D.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
    }

    // ---- the fixed step ----

    void IEngineSystem.FixedStep(float deltaTime) => Step(deltaTime);

    public void Step(float dt)
    {
        if (m_stepping || dt <= 0f) return;
        SyncTransforms();
        RefilterChangedLayers();
        var g = Physics2D.Gravity;
        m_world.Gravity = g.ToAether();
        foreach (var rb in m_bodies) rb.BeforeStep(dt, g);
        m_stepping = true;
        TreeChanged();
        try { m_world.Step(dt); }
        finally { m_stepping = false; TreeChanged(); }
        foreach (var rb in m_bodies.ToArray()) rb.AfterStep();
        CollectStays();
        DeliverCollisions();
        SyncTransforms();
        UpdateTriggers();
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
        {
            m_beganThisStep.Add(contact);
            m_collisionEvents.Add(Capture(contact, a, b, EventKind.Enter));
        }
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is Collider2D a && contact.FixtureB?.Tag is Collider2D b)
            m_collisionEvents.Add(new CollisionEvent(a, b, EventKind.Exit, Vector2.Zero, Array.Empty<Vector2>(), Vector2.Zero));
    }

    private static CollisionEvent Capture(Contact contact, Collider2D a, Collider2D b, EventKind kind)
    {
        contact.GetWorldManifold(out var normal, out var points);
        int count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        var pts = new Vector2[count];
        for (int i = 0; i < count; i++) pts[i] = points[i].ToNumerics();
        var va = contact.FixtureA.Body.LinearVelocity.ToNumerics();
        var vb = contact.FixtureB.Body.LinearVelocity.ToNumerics();
        return new CollisionEvent(a, b, kind, normal.ToNumerics(), pts, vb - va);
    }

    private void CollectStays()
    {
        foreach (var contact in m_world.ContactList)
        {
            if (!contact.IsTouching || !contact.Enabled || m_beganThisStep.Contains(contact)) continue;
            if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b && (HasCollisionReceiver(a) || HasCollisionReceiver(b)))
                m_collisionEvents.Add(Capture(contact, a, b, EventKind.Stay));
        }
        m_beganThisStep.Clear();
    }

    private static bool HasCollisionReceiver(Collider2D c) =>
        c.GameObject.GetComponent<ICollisionReceiver2D>() is not null
        || (c.Attached is not null && c.Attached.GameObject != c.GameObject && c.Attached.GameObject.GetComponent<ICollisionReceiver2D>() is not null);

    private void DeliverCollisions()
    {
        if (m_collisionEvents.Count == 0) return;
        var events = m_collisionEvents.ToArray();
        m_collisionEvents.Clear();
        foreach (var e in events)
        {
            // The library's normal points from A to B; each side sees it pointing toward itself.
            var toA = e.Points.Select(p => new ContactPoint2D { Point = p, Normal = -e.Normal }).ToArray();
            var toB = e.Points.Select(p => new ContactPoint2D { Point = p, Normal = e.Normal }).ToArray();
            DeliverCollision(e.A, new Collision2D(e.B, e.A, e.RelativeVelocityOfB, toA), e.Kind);
            DeliverCollision(e.B, new Collision2D(e.A, e.B, -e.RelativeVelocityOfB, toB), e.Kind);
        }
    }

    private static void DeliverCollision(Collider2D self, Collision2D collision, EventKind kind)
    {
        foreach (var go in ReceiverObjects(self))
            foreach (var r in go.GetComponents<ICollisionReceiver2D>())
            {
                if (r is Component comp && !comp.IsActiveAndEnabled) continue;
                try
                {
                    switch (kind)
                    {
                        case EventKind.Enter: r.OnCollisionEnter2D(collision); break;
                        case EventKind.Stay: r.OnCollisionStay2D(collision); break;
                        default: r.OnCollisionExit2D(collision); break;
                    }
                }
                catch (Exception ex) { Debug.LogException(ex); }
            }
    }

    private static IEnumerable<GameObject> ReceiverObjects(Collider2D c)
    {
        if (c.IsDestroyed || c.GameObject.IsDestroyed) yield break;
        yield return c.GameObject;
        var rb = c.Attached;
        if (rb is not null && rb.GameObject != c.GameObject && !rb.GameObject.IsDestroyed) yield return rb.GameObject;
    }

    // ---- triggers ----

    private void UpdateTriggers()
    {
        m_triggerPairsNext.Clear();
        m_moving.Clear();
        // Nothing registers, moves or changes shape until the pairs are found: the list is walked as a span.
        var colliders = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_colliders);
        foreach (var c in colliders)
            if (c.Attached is not null && c.Parts.Length > 0) m_moving.Add(c);
        if (m_movingBounds.Length < m_moving.Count) m_movingBounds = new Box[Math.Max(m_moving.Count, m_movingBounds.Length * 2)];
        for (int i = 0; i < m_moving.Count; i++) m_movingBounds[i] = new Box(m_moving[i].Bounds);
        foreach (var t in colliders)
        {
            if (!t.IsTrigger || t.Parts.Length == 0) continue;
            if (t.Attached is null)
            {
                // A trigger standing still pairs only with colliders on a body: with none of them touching its
                // bounds there is nothing to find (most of a map's areas, most of the time), and with one that
                // one is all there is to try. Only two or more need the broad phase's order.
                int touching = MovingTouching(t.Bounds, out var only);
                if (touching == 0) continue;
                if (touching == 1)
                {
                    TryTriggerPair(t, only!);
                    continue;
                }
            }
            Candidates(t.Bounds, null);
            foreach (var o in m_candidates) TryTriggerPair(t, o);
        }
        m_triggerEvents.Clear();
        foreach (var (key, pair) in m_triggerPairsNext)
            m_triggerEvents.Add((pair.a, pair.b, m_triggerPairs.ContainsKey(key) ? (int)EventKind.Stay : (int)EventKind.Enter));
        foreach (var (key, pair) in m_triggerPairs)
            if (!m_triggerPairsNext.ContainsKey(key)) m_triggerEvents.Add((pair.a, pair.b, (int)EventKind.Exit));
        (m_triggerPairs, m_triggerPairsNext) = (m_triggerPairsNext, m_triggerPairs);

        foreach (var (a, b, kind) in m_triggerEvents.ToArray())
        {
            DeliverTrigger(a, b, (EventKind)kind);
            DeliverTrigger(b, a, (EventKind)kind);
        }
    }

    private void TryTriggerPair(Collider2D t, Collider2D o)
    {
        if (o == t || o.Parts.Length == 0) return;
        if (o.Attached is null && t.Attached is null) return;
        if (o.Attached is not null && o.Attached == t.Attached) return;
        if (o.IsTrigger && o.Id < t.Id) return;
        if (!Physics2D.LayersCollide(t.GameObject.Layer, o.GameObject.Layer)) return;
        if (!PartsOverlap(t.Parts, o.Parts)) return;
        m_triggerPairsNext[PairKey(t.Id, o.Id)] = (t, o);
    }

    // How many colliders on a body touch the bounds, and the last of them.
    private int MovingTouching(Bounds2D bounds, out Collider2D? last)
    {
        // Grown a little so that float noise in two bounds computed apart never hides an overlap (as Inset(-margin)).
        float minX = bounds.Min.X + -TOUCH_MARGIN, minY = bounds.Min.Y + -TOUCH_MARGIN;
        float maxX = bounds.Max.X - -TOUCH_MARGIN, maxY = bounds.Max.Y - -TOUCH_MARGIN;
        int count = 0;
        last = null;
        var moving = m_movingBounds;
        for (int i = 0; i < m_moving.Count; i++)
        {
            ref var m = ref moving[i];
            // Bounds2D.Intersects
            if (minX <= m.MaxX && maxX >= m.MinX && minY <= m.MaxY && maxY >= m.MinY) { count++; last = m_moving[i]; }
        }
        return count;
    }

    /// <summary>
    /// Whether <see cref="PartsDistance"/> of the two would be negative: some pair of parts overlaps. Pairs whose
    /// bounds are apart cannot, and are not measured.
    /// </summary>
    internal static bool PartsOverlap(ConvexPart[] a, ConvexPart[] b)
    {
        foreach (var pa in a)
        {
            var grown = pa.Bounds.Inset(-TOUCH_MARGIN);
            foreach (var pb in b)
                if (grown.Intersects(pb.Bounds) && ShapeGeometry.Distance(pa, pb, out _, out _) < 0f) return true;
        }
        return false;
    }

    private const float TOUCH_MARGIN = 1e-3f;

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void DeliverTrigger(Collider2D self, Collider2D other, EventKind kind)
    {
        // Every pair hears of itself every step: the same objects as ReceiverObjects, without its enumerator.
        if (self.IsDestroyed || self.GameObject.IsDestroyed) return;
        DeliverTrigger(self.GameObject, other, kind);
        var rb = self.Attached;
        if (rb is not null && rb.GameObject != self.GameObject && !rb.GameObject.IsDestroyed) DeliverTrigger(rb.GameObject, other, kind);
    }

    private void DeliverTrigger(GameObject go, Collider2D other, EventKind kind)
    {
        // The receivers as they were when delivery began, in a lent list instead of a new one.
        var receivers = m_receiverLists.Count > 0 ? m_receiverLists.Pop() : new List<ITriggerReceiver2D>();
        go.GetComponents(receivers);
        try
        {
            foreach (var r in receivers)
            {
                if (r is Component comp && !comp.IsActiveAndEnabled) continue;
                try
                {
                    switch (kind)
                    {
                        case EventKind.Enter: r.OnTriggerEnter2D(other); break;
                        case EventKind.Stay: r.OnTriggerStay2D(other); break;
                        default: r.OnTriggerExit2D(other); break;
                    }
                }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
        finally
        {
            receivers.Clear();
            m_receiverLists.Push(receivers);
        }
    }

    // ---- queries ----

    private bool IsIgnored(Collider2D c) =>
        m_ignore is not null && (c == m_ignore || (m_ignore.Attached is not null && c.Attached == m_ignore.Attached));

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool hitTriggers, Collider2D? ignore)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y)) return default;
        float len = direction.Length();
        if (len < 1e-9f || !(distance > 0f)) return default;
        distance = MathF.Min(distance, Physics2D.MAX_RAY_DISTANCE);
        var dir = direction / len;
        var end = origin + dir * distance;
        m_rayMask = layerMask;
        m_rayTriggers = hitTriggers;
        m_ignore = ignore;
        m_rayHit = null;
        m_rayFraction = 1f;
        CastAlongLeaves(origin.ToAether(), end.ToAether());
        var hit = m_rayHit;
        m_rayHit = null;
        m_ignore = null;
        if (hit is null) return default;
        return new RaycastHit2D
        {
            Collider = hit,
            Point = m_rayPoint.ToNumerics(),
            Normal = m_rayNormal.ToNumerics(),
            Fraction = m_rayFraction,
            Distance = m_rayFraction * distance,
        };
    }

    // The broad phase's ray cast over the kept leaves: each leaf whose box meets the ray as far as it
    // reaches so far gets the exact test, and a hit shortens the ray for the leaves after it.
    private void CastAlongLeaves(AVector2 p1, AVector2 p2)
    {
        float maxFraction = 1f;
        var segment = SegmentBox(p1, p2, maxFraction);
        PrepareLeaves(new AABB { LowerBound = new AVector2(segment.MinX, segment.MinY), UpperBound = new AVector2(segment.MaxX, segment.MaxY) });
        var leaves = m_leaves;
        for (int i = 0; i < m_leafCount; i++)
        {
            ref var leaf = ref leaves[i];
            if (!Overlaps(in leaf.Box, in segment)) continue;
            var input = new RayCastInput { Point1 = p1, Point2 = p2, MaxFraction = maxFraction };
            float value = RayReport(ref input, leaf.Fixture, leaf.Child);
            if (value == 0f) return;
            if (value > 0f)
            {
                maxFraction = value;
                segment = SegmentBox(p1, p2, maxFraction);
            }
        }
    }

    // The box from p1 to where the ray reaches, as p1 + maxFraction * (p2 - p1) with the library's Min and Max.
    private static Box SegmentBox(AVector2 p1, AVector2 p2, float maxFraction)
    {
        float tx = p1.X + maxFraction * (p2.X - p1.X), ty = p1.Y + maxFraction * (p2.Y - p1.Y);
        return new Box
        {
            MinX = p1.X < tx ? p1.X : tx, MinY = p1.Y < ty ? p1.Y : ty,
            MaxX = p1.X > tx ? p1.X : tx, MaxY = p1.Y > ty ? p1.Y : ty,
        };
    }

    // AABB.TestOverlap(a, b), written out.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Overlaps(in AABB a, in Box b) =>
        b.MinX - a.UpperBound.X <= 0f && b.MinY - a.UpperBound.Y <= 0f && a.LowerBound.X - b.MaxX <= 0f && a.LowerBound.Y - b.MaxY <= 0f;

    private void PrepareLeaves(AABB box)
    {
        if (m_leafVersion == m_treeVersion && m_leafRegion.Contains(ref box)) return;
        var margin = new AVector2(LEAF_REGION_MARGIN, LEAF_REGION_MARGIN);
        m_leafRegion = new AABB(box.LowerBound - margin, box.UpperBound + margin);
        m_leafCount = 0;
        m_world.ContactManager.BroadPhase.Query(m_leafCallback, ref m_leafRegion);
        m_leafVersion = m_treeVersion;
    }

    private bool LeafReport(int proxyId)
    {
        var broadPhase = m_world.ContactManager.BroadPhase;
        var proxy = broadPhase.GetProxy(proxyId);
        if (m_leafCount == m_leaves.Length) Array.Resize(ref m_leaves, m_leafCount * 2);
        ref var leaf = ref m_leaves[m_leafCount++];
        broadPhase.GetFatAABB(proxyId, out leaf.Box);
        leaf.Fixture = proxy.Fixture;
        leaf.Child = proxy.ChildIndex;
        return true;
    }

    // A fixture the ray does not take is passed over before its exact test: keeping the ray's reach as it
    // is, which is all a miss or a refusal after the test would do.
    private float RayReport(ref RayCastInput input, Fixture fixture, int child)
    {
        if (fixture.Tag is not Collider2D c) return input.MaxFraction;
        if (!LayerMask.Includes(m_rayMask, c.GameObject.Layer)) return input.MaxFraction;
        if (c.IsTrigger && !m_rayTriggers) return input.MaxFraction;
        if (IsIgnored(c)) return input.MaxFraction;
        if (!fixture.RayCast(out var output, ref input, child)) return input.MaxFraction;
        float fraction = output.Fraction;
        if (fraction <= m_rayFraction)
        {
            m_rayHit = c;
            m_rayFraction = fraction;
            m_rayPoint = (1f - fraction) * input.Point1 + fraction * input.Point2;
            m_rayNormal = output.Normal;
        }
        return fraction;
    }

    private void Candidates(Bounds2D bounds, Collider2D? ignore)
    {
        m_candidates.Clear();
        m_queryStamp++;
        m_ignore = ignore;
        var aabb = new AABB(bounds.Min.ToAether(), bounds.Max.ToAether());
        PrepareLeaves(aabb);
        var box = new Box(in aabb);
        var leaves = m_leaves;
        for (int i = 0; i < m_leafCount; i++)
        {
            ref var leaf = ref leaves[i];
            if (Overlaps(in leaf.Box, in box)) AabbReport(leaf.Fixture);
        }
        m_ignore = null;
    }

    private void AabbReport(Fixture fixture)
    {
        if (fixture.Tag is Collider2D c && c.QueryStamp != m_queryStamp && !IsIgnored(c))
        {
            c.QueryStamp = m_queryStamp;
            m_candidates.Add(c);
        }
    }

    public int OverlapCollider(Collider2D collider, ContactFilter2D filter, List<Collider2D> results)
    {
        results.Clear();
        var own = collider.Parts;
        if (own.Length == 0) return 0;
        // The querying collider and everything on its own body are never reported.
        Candidates(collider.Bounds.Inset(-Physics2D.OVERLAP_TOLERANCE), collider);
        foreach (var o in m_candidates)
        {
            if (!filter.Accepts(o)) continue;
            if (PartsDistance(own, o.Parts, out _, out _) < -Physics2D.OVERLAP_TOLERANCE) results.Add(o);
        }
        return results.Count;
    }

    public int OverlapPoint(Vector2 point, ContactFilter2D filter, List<Collider2D>? results, Collider2D? ignore, out Collider2D? first)
    {
        results?.Clear();
        first = null;
        var pad = new Vector2(Physics2D.POINT_TOLERANCE * 2f);
        Candidates(new Bounds2D(point - pad, point + pad), ignore);
        int count = 0;
        foreach (var o in m_candidates)
        {
            if (!filter.Accepts(o)) continue;
            if (!o.OverlapPoint(point)) continue;
            first ??= o;
            results?.Add(o);
            count++;
            if (results is null) break;
        }
        return count;
    }

    /// <summary>For each point, whether a collider the filter accepts has it strictly inside: one broad-phase query for them all.</summary>
    public void OverlapPoints(ReadOnlySpan<Vector2> points, ContactFilter2D filter, Span<bool> inside, Collider2D? ignore)
    {
        inside.Clear();
        if (points.IsEmpty) return;
        // Every collider a single point's query would find overlaps this box too: the answers are the same.
        var pad = new Vector2(Physics2D.POINT_TOLERANCE * 2f);
        var box = Bounds2D.FromPoints(points);
        Candidates(new Bounds2D(box.Min - pad, box.Max + pad), ignore);
        foreach (var o in m_candidates)
        {
            if (!filter.Accepts(o)) continue;
            for (int i = 0; i < points.Length; i++)
                if (!inside[i] && o.OverlapPoint(points[i])) inside[i] = true;
        }
    }

    internal static float PartsDistance(ConvexPart[] a, ConvexPart[] b, out Vector2 pointA, out Vector2 pointB)
    {
        float best = float.MaxValue;
        pointA = pointB = Vector2.Zero;
        foreach (var pa in a)
            foreach (var pb in b)
            {
                float d = ShapeGeometry.Distance(pa, pb, out var qa, out var qb);
                if (d < best) { best = d; pointA = qa; pointB = qb; }
            }
        return best;
    }
}
