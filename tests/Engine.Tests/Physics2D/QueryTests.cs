/*
 * Checks the physics queries: rays, point and collider overlaps, and signed distances. Tests place
 * colliders with PhysicsFixtures and query them straight away, without a simulation step, so the
 * queries themselves must pick up moved transforms and changed shapes. Expected numbers follow
 * from the geometry, usually a 2x2 box at the origin whose faces lie at -1 and 1. Later tests
 * cover shapes that are refused when set and colliders whose scale leaves them without area.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics2D.PhysicsFixtures;
using P = Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class QueryTests : EngineTestBase
{
    [Fact]
    public void Ray_reports_first_hit_with_point_normal_distance_and_respects_mask_and_ignore()
    {
        var near = Box(new Vector2(5, 0), new Vector2(2, 2), layer: 3, name: "near");
        var far = Box(new Vector2(10, 0), new Vector2(2, 2), layer: 4, name: "far");

        // The near box is 2 wide and centred at x = 5, so the ray meets its left face at x = 4,
        // whose normal points back along the ray.
        var hit = P.Raycast(Vector2.Zero, Vector2.UnitX, 20f, LayerMask.ALL);
        Assert.Same(near, hit.Collider);
        Assert.Equal(4f, hit.Point.X, 4);
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(-1f, hit.Normal.X, 4);

        // The near box is on layer 3 and the mask holds layer 4 alone, so the ray passes through
        // to the far box. Ignoring the near box has the same effect.
        Assert.Same(far, P.Raycast(Vector2.Zero, Vector2.UnitX, 20f, 1 << 4).Collider);
        Assert.Same(far, P.Raycast(Vector2.Zero, Vector2.UnitX, 20f, LayerMask.ALL, ignore: near).Collider);
        // A length of 3.9 ends just before the face at x = 4. A zero direction gives no hit and
        // does not throw.
        Assert.False(P.Raycast(Vector2.Zero, Vector2.UnitX, 3.9f, LayerMask.ALL));
        Assert.False(P.Raycast(Vector2.Zero, Vector2.Zero, 10f, LayerMask.ALL));
    }

    /// <summary>
    /// The origin lies within the first box, which is skipped, so the ray goes on to the wall.
    /// </summary>
    [Fact]
    public void Ray_starting_inside_a_collider_does_not_report_it()
    {
        var inside = Box(Vector2.Zero, new Vector2(2, 2), name: "inside");
        var wall = Box(new Vector2(5, 0), new Vector2(1, 4), name: "wall");
        var hit = P.Raycast(Vector2.Zero, Vector2.UnitX, 10f);
        Assert.Same(wall, hit.Collider);
        Assert.NotSame(inside, hit.Collider);
    }

    [Fact]
    public void Queries_follow_a_moved_transform_without_a_rigid_body()
    {
        var box = Box(new Vector2(5, 0), Vector2.One);
        Assert.True(P.Raycast(Vector2.Zero, Vector2.UnitX, 10f));
        // There is no rigid body and no step here: the new position must count in the very next
        // query.
        box.Transform.Position = new Vector3(5, 10, 0);
        Assert.False(P.Raycast(Vector2.Zero, Vector2.UnitX, 10f));
        Assert.Same(box, P.OverlapPoint(new Vector2(5, 10)));
    }

    [Fact]
    public void Queries_see_shape_changes_made_after_creation()
    {
        var box = Box(Vector2.Zero, Vector2.One);
        Assert.Null(P.OverlapPoint(new Vector2(2, 0)));
        // The half width grows from 0.5 to 2.5, so x = 2 is now inside.
        box.Size = new Vector2(5, 1);
        Assert.Same(box, P.OverlapPoint(new Vector2(2, 0)));
        // The offset puts the box at y from 9.5 to 10.5. The old point is free again, and a ray
        // going up from y = 5 meets the box after 4.5.
        box.Offset = new Vector2(0, 10);
        Assert.Null(P.OverlapPoint(new Vector2(2, 0)));
        Assert.Same(box, P.Raycast(new Vector2(0, 5), Vector2.UnitY, 10f).Collider);
        // The change to a trigger is seen at once too, as a filter made by ForLayers leaves
        // triggers out.
        box.IsTrigger = true;
        Assert.False(P.Raycast(new Vector2(0, 5), Vector2.UnitY, ContactFilter2D.ForLayers(LayerMask.ALL), 10f));
    }

    /// <summary>
    /// The plain ray and NoFilter both report triggers, but ForLayers leaves them out even when the
    /// mask covers every layer.
    /// </summary>
    [Fact]
    public void Triggers_are_left_out_of_filtered_queries_unless_asked_for()
    {
        var trigger = Box(new Vector2(5, 0), Vector2.One);
        trigger.IsTrigger = true;
        Assert.Same(trigger, P.Raycast(Vector2.Zero, Vector2.UnitX, 10f).Collider);
        Assert.False(P.Raycast(Vector2.Zero, Vector2.UnitX, ContactFilter2D.ForLayers(LayerMask.ALL), 10f));
        Assert.True(P.Raycast(Vector2.Zero, Vector2.UnitX, ContactFilter2D.NoFilter, 10f));
    }

    [Fact]
    public void Point_overlap_is_strictly_inside_and_disabled_colliders_vanish()
    {
        var box = Box(Vector2.Zero, new Vector2(2, 2));
        Assert.Same(box, P.OverlapPoint(new Vector2(0.9f, 0.9f)));
        // The corner itself does not count as inside.
        Assert.Null(P.OverlapPoint(new Vector2(1f, 1f)));
        Assert.Null(P.OverlapPoint(new Vector2(0.5f, 0.5f), layerMask: 1 << 5));
        Assert.Null(P.OverlapPoint(new Vector2(0.5f, 0.5f), ignore: box));
        // Disabling the collider and deactivating its object are checked apart, so the collider is
        // enabled again in between.
        box.Enabled = false;
        Assert.Null(P.OverlapPoint(Vector2.Zero));
        box.Enabled = true;
        box.GameObject.SetActive(false);
        Assert.Null(P.OverlapPoint(Vector2.Zero));
    }

    /// <summary>
    /// OverlapPoints must agree with one OverlapPoint call per point, under several filters and
    /// ignored colliders. The trigger shares layer 3 with the solid box, so layer and trigger rules
    /// can be told apart.
    /// </summary>
    [Fact]
    public void Points_asked_together_get_the_answers_each_would_get_alone()
    {
        var solid = Box(Vector2.Zero, new Vector2(2, 2), layer: 3, name: "solid");
        var other = Box(new Vector2(10, 0), new Vector2(2, 2), layer: 4, name: "other");
        var trigger = Box(new Vector2(0, 10), new Vector2(2, 2), layer: 3, name: "trigger");
        trigger.IsTrigger = true;
        // Spread so that one query's box spans all three colliders; edges and corners are not inside.
        Vector2[] points = { new(0.5f, 0.5f), new(1f, 1f), new(10f, 0f), new(0f, 10f), new(5f, 5f), new(-0.99f, 0f) };
        var cases = new (ContactFilter2D Filter, Collider2D? Ignore)[]
        {
            (ContactFilter2D.NoFilter, null),
            (ContactFilter2D.ForLayers(1 << 3), null),
            (ContactFilter2D.ForLayers(LayerMask.ALL), solid),
            (new ContactFilter2D { UseLayerMask = true, LayerMask = 1 << 3, UseTriggers = true }, other),
        };
        var alone = new List<Collider2D>();
        // Reused for all the cases, so OverlapPoints also has to write false over a true left by
        // the case before.
        var together = new bool[points.Length];
        foreach (var (filter, ignore) in cases)
        {
            P.OverlapPoints(points, filter, together, ignore);
            for (int i = 0; i < points.Length; i++)
                Assert.Equal(P.OverlapPoint(points[i], filter, alone, ignore) > 0, together[i]);
        }
        P.OverlapPoints(points, ContactFilter2D.NoFilter, together);
        // States the unfiltered answers outright, so the two methods cannot pass by being wrong in
        // the same way. The false ones are the corner (1, 1) and the empty spot (5, 5).
        Assert.Equal(new[] { true, false, true, true, false, true }, together);
        // Six points do not fit in two results, and the call is refused.
        Assert.Throws<ArgumentException>(() => P.OverlapPoints(points, ContactFilter2D.NoFilter, new bool[2]));
    }

    [Fact]
    public void Overlap_collider_reports_overlapping_others_but_never_itself_or_touching_shapes()
    {
        var a = Box(Vector2.Zero, new Vector2(2, 2), name: "a");
        var overlapping = Box(new Vector2(1.5f, 0), new Vector2(2, 2), layer: 2, name: "b");
        // This box covers x from -3 to -1 and shares just the edge x = -1 with a, so it must not
        // be reported.
        Box(new Vector2(-2f, 0), new Vector2(2, 2), name: "touching");
        var circle = new GameObject("c").AddComponent<CircleCollider2D>();
        // The centre is 0.4 above the top edge of a, close enough for the circle's default radius
        // to reach in.
        circle.Transform.Position = new Vector3(0, 1.4f, 0);

        var results = new List<Collider2D>();
        Assert.Equal(2, P.OverlapCollider(a, ContactFilter2D.NoFilter, results));
        Assert.Contains(overlapping, results);
        Assert.Contains(circle, results);
        Assert.DoesNotContain(a, results);
        // The layer filter leaves the box on layer 2, and the circle drops out.
        Assert.Equal(1, P.OverlapCollider(a, ContactFilter2D.ForLayers(1 << 2), results));
    }

    /// <summary>
    /// Each row holds a name, the centre of B, its radius, the distance and the push. A radius of 0
    /// means B is a 2x2 box. For overlaps the shortest way out is chosen: at (0.3, 1.8) the boxes
    /// overlap by 1.7 in x but 0.2 in y, so A is pushed down by 0.2. For the circle at (0.8, 0),
    /// its left side at 0.3 lies 0.7 inside A's face at 1, which gives -0.7.
    /// </summary>
    public static IEnumerable<object[]> DistanceCases() => new[]
    {
        // box A at origin (2x2) against B: expected distance and the push (PointB - PointA) that separates A.
        new object[] { "box apart", new Vector2(5, 0), 0f, 3f, new Vector2(3, 0) },
        new object[] { "box overlapping", new Vector2(1.5f, 0), 0f, -0.5f, new Vector2(-0.5f, 0) },
        new object[] { "box overlapping from above", new Vector2(0.3f, 1.8f), 0f, -0.2f, new Vector2(0, -0.2f) },
        new object[] { "circle apart", new Vector2(0, 4), 0.5f, 2.5f, new Vector2(0, 2.5f) },
        new object[] { "circle overlapping", new Vector2(0, 1.2f), 0.5f, -0.3f, new Vector2(0, -0.3f) },
        new object[] { "circle centre inside", new Vector2(0.8f, 0), 0.5f, -0.7f, new Vector2(-0.7f, 0) },
    };

    [Theory]
    [MemberData(nameof(DistanceCases))]
    public void Distance_is_signed_and_its_points_separate_the_first_collider(string name, Vector2 otherCenter, float radius, float expected, Vector2 push)
    {
        var a = Box(Vector2.Zero, new Vector2(2, 2), name: "a");
        Collider2D b;
        if (radius > 0f)
        {
            var go = new GameObject("b");
            go.Transform.Position = new Vector3(otherCenter, 0);
            var c = go.AddComponent<CircleCollider2D>();
            c.Radius = radius;
            b = c;
        }
        else b = Box(otherCenter, new Vector2(2, 2), name: "b");

        var d = P.Distance(a, b);
        Assert.True(d.IsValid, name);
        Assert.Equal(expected, d.Distance, 4);
        Assert.Equal(expected < 0f, d.IsOverlapped);
        // This is the move that separates a. When the shapes are apart it leads towards b, and
        // when they overlap it leads away, so the sign of the distance decides how to read it.
        var w = d.PointB - d.PointA;
        Assert.Equal(push.X, w.X, 4);
        Assert.Equal(push.Y, w.Y, 4);
    }

    /// <summary>
    /// Size and offset give local x from -1 to 3 and y from -0.5 to 0.5. Turned by 90 degrees, the
    /// long side runs along y from -1 to 3. Mirrored in x instead, it covers -3 to 1.
    /// </summary>
    [Fact]
    public void Rotated_and_mirrored_transforms_shape_the_collider()
    {
        var box = Box(Vector2.Zero, new Vector2(4, 1));
        box.Offset = new Vector2(1, 0);
        box.Transform.Rotation = 90f;
        var b = box.Bounds;
        Assert.Equal(-0.5f, b.Min.X, 4);
        Assert.Equal(3f, b.Max.Y, 4);
        box.Transform.Rotation = 0f;
        box.Transform.LocalScale = new Vector3(-1, 1, 1);
        Assert.Equal(-3f, box.Bounds.Min.X, 4);
        // This point is inside the mirrored box but would be outside the unmirrored one, so
        // queries must mirror the shape as Bounds does.
        Assert.Same(box, P.OverlapPoint(new Vector2(-2.5f, 0)));
    }

    [Fact]
    public void Concave_polygon_and_edge_shapes_are_queried_exactly()
    {
        var go = new GameObject("L");
        var poly = go.AddComponent<PolygonCollider2D>();
        // An L with a one-unit-thick upright and foot. The point (3, 3) is within its bounds but
        // in the open notch.
        poly.SetPoints(new Vector2[] { new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 4), new(0, 4) });
        Assert.Same(poly, P.OverlapPoint(new Vector2(0.5f, 3.5f)));
        Assert.Null(P.OverlapPoint(new Vector2(3f, 3f)));
        // From x = 3 the upright's right face at x = 1 is exactly 2 away, so 1.9 falls short and
        // 2.1 hits.
        Assert.False(P.Raycast(new Vector2(3, 3), -Vector2.UnitX, 1.9f));
        Assert.True(P.Raycast(new Vector2(3, 3), -Vector2.UnitX, 2.1f));

        var round = new GameObject("round").AddComponent<PolygonCollider2D>();
        // Twelve corners on a circle of radius 1 around (20, 0), one every 30 degrees. Corner 6 is
        // at x = 19, which is where the ray below must hit.
        round.SetPoints(Enumerable.Range(0, 12).Select(i => new Vector2(20 + MathF.Cos(i * MathF.PI / 6), MathF.Sin(i * MathF.PI / 6))).ToArray());
        Assert.Same(round, P.OverlapPoint(new Vector2(20, 0)));
        Assert.Same(round, P.OverlapPoint(new Vector2(20.9f, 0)));
        Assert.Equal(19f, P.Raycast(new Vector2(15, 0), Vector2.UnitX, 10f).Point.X, 3);

        var edge = new GameObject("edge").AddComponent<EdgeCollider2D>();
        edge.SetPoints(new Vector2[] { new(10, 0), new(12, 2), new(14, 2) });
        var hit = P.Raycast(new Vector2(13, 5), -Vector2.UnitY, 10f);
        Assert.Same(edge, hit.Collider);
        Assert.Equal(2f, hit.Point.Y, 4);
        // The point lies exactly on the edge, but an edge has no inside, so a point query does not
        // find it.
        Assert.Null(P.OverlapPoint(new Vector2(13, 2)));
    }

    /// <summary>
    /// Each action adds the collider and then sets a bad shape in the same expression. The
    /// exception comes from the setting, so the collider is already on the object when it is
    /// thrown.
    /// </summary>
    public static IEnumerable<object[]> DegenerateShapes() => new[]
    {
        new object[] { "zero box", (Action<GameObject>)(go => go.AddComponent<BoxCollider2D>().Size = new Vector2(0, 1)) },
        new object[] { "negative box", (Action<GameObject>)(go => go.AddComponent<BoxCollider2D>().Size = new Vector2(1, -1)) },
        new object[] { "NaN box", (Action<GameObject>)(go => go.AddComponent<BoxCollider2D>().Size = new Vector2(float.NaN, 1)) },
        new object[] { "zero circle", (Action<GameObject>)(go => go.AddComponent<CircleCollider2D>().Radius = 0f) },
        new object[] { "two-point polygon", (Action<GameObject>)(go => go.AddComponent<PolygonCollider2D>().SetPoints(new Vector2[] { new(0, 0), new(1, 0) })) },
        new object[] { "flat polygon", (Action<GameObject>)(go => go.AddComponent<PolygonCollider2D>().SetPoints(new Vector2[] { new(0, 0), new(1, 0), new(2, 0) })) },
        new object[] { "bow-tie polygon", (Action<GameObject>)(go => go.AddComponent<PolygonCollider2D>().SetPoints(new Vector2[] { new(0, 0), new(1, 1), new(1, 0), new(0, 1) })) },
        new object[] { "repeated point", (Action<GameObject>)(go => go.AddComponent<PolygonCollider2D>().SetPoints(new Vector2[] { new(0, 0), new(1, 0), new(1, 0), new(0, 1) })) },
        new object[] { "one-point edge", (Action<GameObject>)(go => go.AddComponent<EdgeCollider2D>().SetPoints(new Vector2[] { new(0, 0) })) },
    };

    [Theory]
    [MemberData(nameof(DegenerateShapes))]
    public void Degenerate_shapes_are_refused_when_set_and_the_collider_keeps_its_valid_shape(string name, Action<GameObject> create)
    {
        var go = new GameObject(name);
        var ex = Assert.ThrowsAny<ArgumentException>(() => create(go));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
        // The collider added before the refusal still has its default, valid shape and queries work.
        var c = go.GetComponent<Collider2D>()!;
        // The point is inside the default shape of the box, circle and polygon. An edge cannot
        // contain a point, so for it the fallback accepts a null result.
        Assert.Same(c, P.OverlapPoint(new Vector2(0.1f, 0.05f)) ?? (c is EdgeCollider2D ? c : null));
        // The result does not matter: the query must simply run without an exception after the
        // refusal.
        P.Raycast(new Vector2(-5, 0.2f), Vector2.UnitX, 10f);
    }

    [Fact]
    public void A_zero_scale_leaves_the_collider_out_with_a_warning_instead_of_failing_queries()
    {
        var warnings = new List<string>();
        Debug.LogReceived += OnLog;
        try
        {
            var box = Box(Vector2.Zero, Vector2.One);
            // Unlike a zero size, a zero scale is not refused when set. The box is left out of
            // queries, and a warning that contains "no area" is logged.
            box.Transform.LocalScale = new Vector3(0, 1, 1);
            Assert.Null(P.OverlapPoint(Vector2.Zero));
            Assert.False(P.Raycast(new Vector2(-5, 0), Vector2.UnitX, 10f));
            Assert.Contains(warnings, w => w.Contains("no area"));
        }
        finally { Debug.LogReceived -= OnLog; }

        void OnLog(LogLevel level, string message) => warnings.Add(message);
    }
}
