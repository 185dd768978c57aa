/*
 * Checks the simulation: how bodies move, how they collide, and which trigger and collision
 * callbacks are sent. Most tests build their objects with PhysicsFixtures and advance them with
 * Steps, which simulates 0.02 s at a time, and one goes through Frame to prove that the engine
 * loop drives physics as well. Recorder sits on the objects and writes down the callbacks it
 * receives, so a test can compare the log with what should have happened. Changes made between
 * steps, such as a moved transform or a disabled collider, show up in the callbacks of the next
 * step.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics2D.PhysicsFixtures;
using P = Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class SimulationTests : EngineTestBase
{
    /// <summary>
    /// Notes callbacks as a verb and the other object's name, in the order they arrive. The last
    /// collision is kept so that its contacts can be examined.
    /// </summary>
    private sealed class Recorder : Behaviour, ITriggerReceiver2D, ICollisionReceiver2D
    {
        public readonly List<string> Log = new();
        public Collision2D? LastCollision;
        public void OnTriggerEnter2D(Collider2D other) => Log.Add("enter " + other.Name);
        public void OnTriggerStay2D(Collider2D other) => Log.Add("stay " + other.Name);
        public void OnTriggerExit2D(Collider2D other) => Log.Add("exit " + other.Name);
        public void OnCollisionEnter2D(Collision2D c) { Log.Add("hit " + c.Collider.Name); LastCollision = c; }
        public void OnCollisionExit2D(Collision2D c) => Log.Add("left " + c.Collider.Name);
    }

    [Fact]
    public void Dynamic_body_falls_under_gravity_in_the_loop_and_lands_on_a_box()
    {
        // The ground's top is at y = 0, so a ball with the default radius of 0.5 comes to rest
        // with its centre at 0.5.
        Box(new Vector2(0, -1), new Vector2(20, 2), name: "ground");
        var ball = Body<CircleCollider2D>(new Vector2(0, 5), RigidbodyType2D.Dynamic, name: "ball");
        var rec = ball.GameObject.AddComponent<Recorder>();
        // Three seconds are well over the time needed to fall 4.5 units, which leaves time to
        // settle. The missing "left ground" further down shows that resting contact does not
        // flicker.
        for (int i = 0; i < 180; i++) Frame(1f / 60f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Contains("hit ground", rec.Log);
        var normal = rec.LastCollision!.Contacts[0].Normal;
        Assert.True(normal.Y > 0.9f, $"normal {normal} should point from the ground to the ball");
        Assert.DoesNotContain("left ground", rec.Log);
        // Lifting the ball away by its transform must end the contact just as moving off would.
        ball.Transform.Position = new Vector3(0, 10, 0);
        Steps(2);
        Assert.Contains("left ground", rec.Log);
    }

    [Theory]
    [InlineData(1f, -9.81f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, -19.62f)]
    public void Gravity_scale_scales_the_fall(float scale, float expectedVelocityAfterOneSecond)
    {
        var box = Body<BoxCollider2D>(new Vector2(0, 100), RigidbodyType2D.Dynamic);
        var rb = box.AttachedRigidbody!;
        rb.GravityScale = scale;
        // Fifty steps are one second, so the speed equals gravity times the scale. Starting at
        // height 100 with nothing below keeps a collision from spoiling it.
        Steps(50);
        Assert.Equal(expectedVelocityAfterOneSecond, rb.Velocity.Y, 1);
    }

    [Fact]
    public void Impulses_change_velocity_by_impulse_over_mass_and_continuous_forces_act_over_a_step()
    {
        var rb = Body<BoxCollider2D>(Vector2.Zero, RigidbodyType2D.Dynamic).AttachedRigidbody!;
        // Without gravity, the speeds below come from the applied forces alone.
        rb.GravityScale = 0f;
        rb.Mass = 2f;
        rb.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        Steps(1);
        // An impulse of 4 on a mass of 2 adds 4 / 2 = 2 to the speed.
        Assert.Equal(2f, rb.Velocity.X, 3);
        rb.AddForce(new Vector2(0, 100));
        Steps(1);
        Assert.Equal(1f, rb.Velocity.Y, 3); // 100 / 2 × 0.02
        Steps(1);
        Assert.Equal(1f, rb.Velocity.Y, 3); // the force lasted one step only
        rb.AddTorque(1f, ForceMode2D.Impulse);
        Steps(1);
        Assert.True(rb.AngularVelocity > 0f);
    }

    /// <summary>
    /// One second at 30 degrees and 1 unit per second gives a turn of 30 and a move of 1. The large
    /// impulse would throw a dynamic body upwards, but here y stays 0.
    /// </summary>
    [Fact]
    public void Kinematic_bodies_move_by_velocity_and_turn_in_degrees_per_second_ignoring_forces()
    {
        var platform = Body<BoxCollider2D>(Vector2.Zero, RigidbodyType2D.Kinematic);
        var rb = platform.AttachedRigidbody!;
        rb.AngularVelocity = 30f;
        rb.Velocity = new Vector2(1, 0);
        rb.AddForce(new Vector2(0, 1000), ForceMode2D.Impulse);
        Steps(50);
        Assert.Equal(30f, platform.Transform.Rotation, 1);
        Assert.Equal(1f, platform.Transform.Position.X, 2);
        Assert.Equal(0f, platform.Transform.Position.Y, 4);
    }

    [Fact]
    public void Restitution_makes_a_body_bounce()
    {
        var ground = Box(new Vector2(0, -1), new Vector2(20, 2), name: "ground");
        ground.Restitution = 1f;
        var ball = Body<CircleCollider2D>(new Vector2(0, 3), RigidbodyType2D.Dynamic);
        ball.Restitution = 1f;
        // Starts at the lowest value and is updated only after the bounce, so the starting height
        // of 3 cannot pass for the height regained.
        float maxAfterBounce = float.MinValue;
        bool bounced = false;
        for (int i = 0; i < 120; i++)
        {
            Steps(1);
            var rb = ball.AttachedRigidbody!;
            // Gravity pulls down, so a clear upward speed can come only from the bounce.
            if (rb.Velocity.Y > 0.5f) bounced = true;
            if (bounced) maxAfterBounce = MathF.Max(maxAfterBounce, ball.Transform.Position.Y);
        }
        Assert.True(bounced);
        Assert.True(maxAfterBounce > 2f, $"rose to {maxAfterBounce}");
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body()
    {
        var box = Body<BoxCollider2D>(Vector2.Zero, RigidbodyType2D.Dynamic);
        // With no gravity the body stays exactly where the transform put it, and the step must not
        // bring it back to its old place.
        box.AttachedRigidbody!.GravityScale = 0f;
        box.Transform.Position = new Vector3(10, 3, 0);
        Steps(1);
        Assert.Equal(10f, box.Transform.Position.X, 4);
        Assert.Same(box, P.OverlapPoint(new Vector2(10, 3)));
    }

    /// <summary>
    /// The first step inside the pad sends enter, the second sends stay, and the first step after
    /// leaving sends exit. Both objects receive them, each with the other's name.
    /// </summary>
    [Fact]
    public void Trigger_callbacks_enter_stay_exit_reach_both_objects_and_follow_the_layer_matrix()
    {
        var pad = Box(Vector2.Zero, new Vector2(2, 2), layer: 1, name: "pad");
        pad.IsTrigger = true;
        var padRec = pad.GameObject.AddComponent<Recorder>();
        var body = Body<BoxCollider2D>(new Vector2(5, 0), RigidbodyType2D.Kinematic, layer: 2, name: "racer");
        var bodyRec = body.GameObject.AddComponent<Recorder>();

        Steps(1);
        Assert.Empty(padRec.Log);
        body.Transform.Position = new Vector3(0.5f, 0, 0);
        Steps(2);
        body.Transform.Position = new Vector3(5, 0, 0);
        Steps(1);
        Assert.Equal(new[] { "enter racer", "stay racer", "exit racer" }, padRec.Log);
        Assert.Equal(new[] { "enter pad", "stay pad", "exit pad" }, bodyRec.Log);

        // With the layer pair ignored, the overlap is not reported. Once it is allowed again, the
        // next step sends enter although nothing has moved.
        P.IgnoreLayerCollision(1, 2);
        padRec.Log.Clear();
        body.Transform.Position = Vector3.Zero;
        Steps(2);
        Assert.Empty(padRec.Log);
        P.IgnoreLayerCollision(1, 2, false);
        Steps(1);
        Assert.Equal(new[] { "enter racer" }, padRec.Log);
    }

    [Fact]
    public void A_concave_trigger_pairs_only_with_bodies_overlapping_its_pieces_one_or_several_at_once()
    {
        // An L: its bounds cover the notch at the top right, which is not part of it.
        var area = new GameObject("area");
        var l = area.AddComponent<PolygonCollider2D>();
        l.SetPoints(new Vector2[] { new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 4), new(0, 4) });
        l.IsTrigger = true;
        var rec = area.AddComponent<Recorder>();
        var a = Body<BoxCollider2D>(new Vector2(3, 3), RigidbodyType2D.Kinematic, name: "a");
        var b = Body<BoxCollider2D>(new Vector2(-3, 3), RigidbodyType2D.Kinematic, name: "b");

        Steps(1);
        Assert.Empty(rec.Log); // a sits in the notch, inside the bounds only; b is outside them
        // The body is 1 wide, so it now covers y from 0.4 to 1.4 and dips into the foot of the L,
        // which reaches up to 1.
        a.Transform.Position = new Vector3(3, 0.9f, 0);
        Steps(1);
        Assert.Equal(new[] { "enter a" }, rec.Log);
        b.Transform.Position = new Vector3(0.5f, 3, 0);
        Steps(1);
        // Sorted before comparing, so the test does not depend on the order in which pairs are
        // reported within a step.
        Assert.Equal(new[] { "enter a", "enter b", "stay a" }, rec.Log.Order().ToArray());
        a.Transform.Position = new Vector3(4.5f, 1.5f, 0); // edge to edge with the L's corner: touching is not overlapping
        rec.Log.Clear();
        Steps(1);
        Assert.Equal(new[] { "exit a", "stay b" }, rec.Log.Order().ToArray());
    }

    [Fact]
    public void Two_colliders_without_rigid_bodies_never_trigger_and_disabling_sends_exit()
    {
        var pad = Box(Vector2.Zero, new Vector2(2, 2), name: "pad");
        pad.IsTrigger = true;
        var padRec = pad.GameObject.AddComponent<Recorder>();
        // Lies within the pad, but neither has a rigid body, so it must not appear in the log.
        Box(Vector2.Zero, Vector2.One, name: "static");
        var body = Body<BoxCollider2D>(Vector2.Zero, RigidbodyType2D.Kinematic, name: "racer");
        Steps(1);
        Assert.Equal(new[] { "enter racer" }, padRec.Log);
        // Disabling counts as leaving: the exit is sent in the next step although the body has not
        // moved.
        body.Enabled = false;
        Steps(1);
        Assert.Equal(new[] { "enter racer", "exit racer" }, padRec.Log);
    }

    [Fact]
    public void Layer_matrix_stops_solid_collisions()
    {
        Box(new Vector2(0, -1), new Vector2(20, 2), layer: 8, name: "ground");
        var ball = Body<CircleCollider2D>(new Vector2(0, 2), RigidbodyType2D.Dynamic, layer: 9);
        P.IgnoreLayerCollision(8, 9);
        // Asked with the layers the other way round, since ignoring a pair holds in both
        // directions.
        Assert.True(P.GetIgnoreLayerCollision(9, 8));
        // In 1.2 s the ball falls about 7 units from y = 2. Ending below the ground's underside at
        // -2 shows that it went right through.
        Steps(60);
        Assert.True(ball.Transform.Position.Y < -2f);
        // Layer 32 is refused, as layers fit a 32-bit mask and run from 0 to 31.
        Assert.Throws<ArgumentOutOfRangeException>(() => P.IgnoreLayerCollision(32, 0));
    }

    /// <summary>
    /// A collider on a child object without its own rigid body attaches to the one on its parent.
    /// </summary>
    [Fact]
    public void Child_collider_belongs_to_the_parent_body_and_queries_ignoring_it_skip_the_whole_body()
    {
        var root = Body<BoxCollider2D>(Vector2.Zero, RigidbodyType2D.Kinematic, name: "root");
        var child = new GameObject("hand");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
        var hand = child.AddComponent<CircleCollider2D>();
        Assert.Same(root.AttachedRigidbody, hand.AttachedRigidbody);
        var results = new List<Collider2D>();
        Assert.Equal(0, P.OverlapCollider(root, ContactFilter2D.NoFilter, results));
        // The ray along y = 0 crosses both root and hand. Ignoring root must skip the hand too, as
        // they share a body.
        Assert.False(P.Raycast(new Vector2(-5, 0), Vector2.UnitX, 10f, ignore: root));
        // Moving the parent carries the hand along, and the query sees it at (1.5, 10) without a
        // step.
        root.Transform.Position = new Vector3(0, 10, 0);
        Assert.Same(hand, P.OverlapPoint(new Vector2(1.5f, 10)));
    }

    /// <summary>
    /// A refused value must leave the body as it was: the mass is still 1, and the step afterwards
    /// gives a finite position, so no NaN or infinity got in.
    /// </summary>
    [Fact]
    public void Rigid_body_settings_out_of_range_are_refused()
    {
        var rb = Body<BoxCollider2D>(Vector2.Zero, RigidbodyType2D.Dynamic).AttachedRigidbody!;
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Velocity = new Vector2(float.NaN, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.AddForce(new Vector2(float.PositiveInfinity, 0)));
        Assert.Equal(1f, rb.Mass);
        Steps(1);
        Assert.True(float.IsFinite(rb.Transform.Position.Y));
    }

    /// <summary>
    /// Both kinds of state have to go, the colliders and the ignored layer pairs, or one test would
    /// affect the next through the static Physics2D class.
    /// </summary>
    [Fact]
    public void Reset_forgets_the_world_and_the_layer_matrix()
    {
        Box(Vector2.Zero, Vector2.One);
        P.IgnoreLayerCollision(3, 4);
        EngineLoop.Reset();
        Assert.False(P.GetIgnoreLayerCollision(3, 4));
        Assert.Null(P.OverlapPoint(Vector2.Zero));
    }
}
