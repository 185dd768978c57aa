/*
 * Runs a scripted racer over a fixed course with the real character controller and physics
 * queries. The runner component sets its velocity each frame and records the surfaces it lands on,
 * while the test steps the frames and checks the collider after each one. Per-frame checks catch
 * falling through, sinking in and moving backwards; once per 60 frames progress is measured, and
 * the end checks confirm that the jumps, the climb and the landings happened.
 */
using System.Numerics;
using Engine;
using static MoverFixtures;

/// <summary>
/// A racer driven by scripted input over a course of boxes, slopes and a one-way platform for ten
/// simulated seconds, with the owner's per-frame order: gravity, forces, collisions, move.
/// </summary>
public sealed class TestCourseRunTests : GameTestBase
{
    private const float DT = 1f / 60f;
    private const float RUN_SPEED = 8f;
    private const float GRAVITY = -40f;
    private const float JUMP_SPEED = 14f;

    private sealed class ScriptedRunner : Behaviour
    {
        public CharacterController2D Controller = null!;
        public readonly Queue<float> JumpAtX = new();
        public Vector3 Velocity;
        public readonly List<string> Landings = new();

        /// <summary>
        /// The controller has to be assigned before the first frame runs Start, which the test does
        /// right after adding the component.
        /// </summary>
        protected override void Start() => Controller.onControllerCollidedEvent += HandleHit;

        private void HandleHit(RaycastHit2D hit)
        {
            // A normal with Y above 0.5 is a surface tilted less than 60 degrees, so side hits in
            // the landing frame are not counted.
            if (Controller.collisionState.becameGroundedThisFrame && hit.Normal.Y > 0.5f) Landings.Add(hit.Collider!.Name);
        }

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            var v = Velocity;
            var cs = Controller.collisionState;
            // Without this reset, gravity would pile up while the racer stands.
            if (cs.below) v.Y = 0f;
            v.X = RUN_SPEED;
            // Jumps are queued by rising x and wait for ground contact, so a point passed in the
            // air is used on the next grounded frame.
            if (cs.below && JumpAtX.Count > 0 && Transform.Position.X >= JumpAtX.Peek())
            {
                JumpAtX.Dequeue();
                v.Y = JUMP_SPEED;
            }
            // Gravity comes after the jump speed, so a jump frame moves at 14 - 40/60, about 13.3
            // upwards.
            var g = Controller.GetGravityVector(GRAVITY * dt);
            v.X += g.X;
            v.Y += g.Y;
            Controller.ResolveForces(ref v);
            Controller.ResolveStrictForces(ref v);
            Controller.ResolveCollisions(ref v);
            Controller.move(v * dt);
            // Taking back the controller's resolved velocity lets blocked movement affect the next
            // frame.
            Velocity = Controller.velocity;
        }
    }

    [Fact]
    public void Scripted_racer_runs_climbs_and_lands_for_ten_seconds_without_tunnelling_or_sticking()
    {
        UsePlainSettings(slopeModifier: true);
        Block(-5, -2, 130, 0, name: "ground");
        Block(10, 0, 14, 0.8f, name: "step");
        RampUp(20, 0, 20, 8, "ramp up");
        // The ramp rises 8 units at 20 degrees, giving a height of about 2.91. The descent at 25
        // degrees needs about 6.24 units to reach the ground again, ending near x = 40.2.
        float plateau = 8 * MathF.Tan(20 * MathF.PI / 180f);
        Block(28, 0, 34, plateau, name: "plateau");
        RampDown(34, 0, 25, plateau / MathF.Tan(25 * MathF.PI / 180f), "ramp down");
        Block(50, 1.7f, 58, 2f, ONE_WAY, "one-way");
        Block(70, 0, 72, 1f, name: "low box");

        var cc = Racer(new Vector2(0, 0));
        var runner = cc.GameObject.AddComponent<ScriptedRunner>();
        runner.Controller = cc;
        // The points lie before the step at 10, beneath the one-way platform that spans 50 to 58,
        // and before the low box at 70. A jump peaks at about 14² / 80 = 2.45, enough to clear the
        // platform's top at 2.
        foreach (var x in new[] { 8.5f, 50.5f, 67.5f }) runner.JumpAtX.Enqueue(x);

        var box = cc.GetComponent<BoxCollider2D>()!;
        var overlaps = new List<Collider2D>();
        // The one-way platform is left out, because the racer may overlap it while jumping up
        // through it.
        var solid = ContactFilter2D.ForLayers(1 << GROUND);
        float lastX = box.Bounds.Center.X, maxY = 0f, secondStartX = lastX;
        int frames = (int)(10f / DT);
        bool onPlatform = false;
        for (int f = 1; f <= frames; f++)
        {
            Frame(DT);
            var b = box.Bounds;
            Assert.True(b.Min.Y > -0.01f, $"fell through the ground at frame {f}: {b.Min}");
            Physics2D.OverlapCollider(box, solid, overlaps);
            foreach (var o in overlaps)
            {
                // Distance is negative for overlapping colliders, so the negated value is the
                // penetration depth.
                float depth = -Physics2D.Distance(box, o).Distance;
                Assert.True(depth < 0.05f, $"frame {f}: {depth} inside {o.Name} at {b.Center}");
            }
            Assert.True(b.Center.X >= lastX - 1e-3f, $"went backwards at frame {f}");
            lastX = b.Center.X;
            maxY = MathF.Max(maxY, b.Min.Y);
            if (cc.isGrounded && b.Center.X > 50 && b.Center.X < 58 && MathF.Abs(b.Min.Y - 2f) < 0.01f) onPlatform = true;
            if (f % 60 == 0)
            {
                // Free running covers 8 units in 60 frames; demanding more than 3 leaves room for
                // slopes and blocked moments but catches a racer that hangs.
                Assert.True(lastX - secondStartX > 3f, $"stuck in second {f / 60}: only {lastX - secondStartX} units");
                secondStartX = lastX;
            }
        }
        Assert.True(lastX > 70f, $"reached only x {lastX}");
        Assert.True(maxY > plateau - 0.05f, $"never climbed the ramp (max {maxY})");
        Assert.True(onPlatform, "never stood on the one-way platform");
        Assert.Empty(runner.JumpAtX);
        Assert.Contains("one-way", runner.Landings);
        Assert.Contains("step", runner.Landings);
    }
}
