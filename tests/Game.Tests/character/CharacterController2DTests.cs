/*
 * Tests the racer's mover against simple blocks and ramps whose numbers can be worked out by hand.
 * The constructor lays ground with its top at y 0, and Racer places a body 1 unit wide and 1 unit
 * high with its bottom centre at the given point. Some tests sweep the body with move and read
 * collisionState; others call ResolveCollisions, which pushes overlapping bodies apart and adds
 * the push to the vector passed by reference. The rest cover forces, knock-back, gravity on
 * slopes, layers and events. Tests that depend on being grounded call Settle first, since that
 * state comes from the previous move.
 */
using System.Numerics;
using Engine;
using static MoverFixtures;

public sealed class CharacterController2DTests : GameTestBase
{
    private const float DT = 1f / 60f;

    public CharacterController2DTests()
    {
        UsePlainSettings();
        Frame(DT);
        Block(-50, -2, 50, 0, name: "ground");
    }

    /// <summary>Lands the racer so that the next move starts grounded.</summary>
    private static void Settle(CharacterController2D cc)
    {
        cc.move(new Vector3(0, -0.05f, 0));
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Resting_on_flat_ground_and_moved_down_keeps_height_with_no_vertical_velocity()
    {
        var cc = Racer(new Vector2(0, 0));
        Settle(cc);
        cc.move(new Vector3(0, -0.3f, 0));
        Assert.True(cc.collisionState.below);
        // Settle had already grounded the body, so this move continues the contact rather than
        // starting one.
        Assert.False(cc.collisionState.becameGroundedThisFrame);
        Assert.Equal(0f, Bottom(cc).Y, 4);
        Assert.Equal(0f, cc.velocity.Y, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Walking_into_a_wall_stops_at_the_face_and_a_vertical_face_is_never_a_slope(float direction)
    {
        Block(3, 0, 4, 10, name: "wall right");
        Block(-4, 0, -3, 10, name: "wall left");
        var cc = Racer(new Vector2(0, 0));
        Settle(cc);
        // The body's leading edge is 2.5 units from the wall, so a step of 5 would carry it
        // through unless the whole distance is swept.
        cc.move(new Vector3(5f * direction, -0.1f, 0));
        var b = cc.GetComponent<BoxCollider2D>()!.Bounds;
        if (direction > 0) Assert.Equal(3f, b.Max.X, 3); else Assert.Equal(-3f, b.Min.X, 3);
        Assert.Equal(direction > 0, cc.collisionState.right);
        Assert.Equal(direction < 0, cc.collisionState.left);
        Assert.Equal(0f, cc.collisionState.slopeAngle);
        Assert.Equal(0f, b.Min.Y, 3);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(29.5f, true)]
    [InlineData(30f, false)]
    [InlineData(45f, false)]
    public void Slopes_below_the_limit_are_climbed_and_the_limit_itself_stops_the_body(float degrees, bool climbs)
    {
        // The ramp's foot is at x 2 and the body's right edge starts at 1.7, so it is on flat
        // ground for the first step.
        RampUp(2f, 0f, degrees, 10f);
        var cc = Racer(new Vector2(1.2f, 0));
        Settle(cc);
        float startX = Bottom(cc).X;
        for (int i = 0; i < 10; i++) cc.move(new Vector3(0.2f, -0.05f, 0));
        var bottom = Bottom(cc);
        if (climbs)
        {
            Assert.True(bottom.X > startX + 1.5f, $"x {bottom.X}");
            Assert.True(bottom.Y > 0.3f, $"y {bottom.Y}");
            cc.move(new Vector3(0.2f, -0.05f, 0));
            Assert.True(cc.isGrounded);
            Assert.Equal(0f, cc.velocity.Y);
            // The angle is negative when climbing: -20 on the 20 degree ramp.
            Assert.Equal(-degrees, cc.collisionState.slopeAngle, 1);
        }
        else
        {
            // A too-steep slope zeroes the step in which the lowest ray meets it: the body halts at its foot.
            float right = cc.GetComponent<BoxCollider2D>()!.Bounds.Max.X;
            // One 0.2 step takes the edge from 1.7 to about 1.9, and the next would pass the foot
            // at 2. That step is dropped, not shortened, so the lower bound allows for a gap.
            Assert.InRange(right, 1.75f, 2.03f);
            Assert.Equal(0f, bottom.Y, 3);
            Assert.Equal(0f, cc.velocity.X, 3);
        }
    }

    [Fact]
    public void Jumping_next_to_a_slope_keeps_its_x_and_y()
    {
        RampUp(2f, 0f, 20f, 10f);
        var cc = Racer(new Vector2(1.4f, 0));
        Settle(cc);
        var before = cc.Transform.Position;
        // The right edge goes from 1.9 to 2.2, where the ramp is only about 0.07 high. Rising by
        // 0.2 clears it, so the move must not be bent or snapped to the slope.
        cc.move(new Vector3(0.3f, 0.2f, 0));
        var moved = cc.Transform.Position - before;
        Assert.Equal(0.3f, moved.X, 4);
        Assert.Equal(0.2f, moved.Y, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Walking_down_a_slope_either_way_follows_the_surface(float direction)
    {
        // A symmetric hill: up on the left, down on the right.
        RampUp(-10f, 0f, 25f, 5f, "left side");
        RampDown(-5f, 0f, 25f, 5f, "right side");
        // The ramps meet at x -5, at a height of 5 times tan 25 degrees, about 2.33.
        float peak = 5f * MathF.Tan(25f * MathF.PI / 180f);
        // Starts 0.6 beyond the summit on the side it will walk down and 0.5 above the peak, so
        // the 1 unit drop is sure to land it.
        var cc = Racer(new Vector2(-5f + 0.6f * direction, peak + 0.5f));
        cc.move(new Vector3(0, -1f, 0));
        Assert.True(cc.isGrounded);
        // Dash speed: 27 units per second at 60 frames per second.
        for (int i = 0; i < 6; i++)
        {
            // The surface falls about 0.21 over a 0.45 step, but the move asks for only 0.05 down.
            // Without following the slope the body would leave the ground on the first step.
            cc.move(new Vector3(0.45f * direction, -0.05f, 0));
            Assert.True(cc.isGrounded, $"lost the ground on move {i} at {Bottom(cc)}");
        }
        Assert.True(cc.collisionState.movingDownSlope);
        // From 0.6 beyond the summit, six steps of 0.45 add 2.7, so 2.5 shows that the body was
        // not held back.
        Assert.True(MathF.Abs(Bottom(cc).X + 5f) > 2.5f);
    }

    public enum OneWayCase { JumpFromGround, AlreadyInAir, FallOnto, FallWhileIgnoring }

    [Theory]
    [InlineData(OneWayCase.JumpFromGround)]
    [InlineData(OneWayCase.AlreadyInAir)]
    [InlineData(OneWayCase.FallOnto)]
    [InlineData(OneWayCase.FallWhileIgnoring)]
    public void One_way_platforms_block_a_jump_from_the_ground_let_airborne_bodies_up_and_carry_falling_ones(OneWayCase @case)
    {
        // The platform's underside is at 1.2 and its top at 1.5; the cases differ in whether the
        // body is grounded and from which side it comes.
        Block(-3, 1.2f, 3, 1.5f, ONE_WAY, "one-way");
        CharacterController2D cc;
        switch (@case)
        {
            case OneWayCase.JumpFromGround:
                cc = Racer(new Vector2(0, 0));
                Settle(cc);
                // The head is at 1 and would reach 1.5, but for a grounded body the platform is
                // solid and stops it at 1.2.
                cc.move(new Vector3(0, 0.5f, 0));
                Assert.True(cc.collisionState.above);
                Assert.Equal(1.2f, cc.GetComponent<BoxCollider2D>()!.Bounds.Max.Y, 3);
                break;
            case OneWayCase.AlreadyInAir:
                // Only 0.1 above the ground and not settled, the body counts as airborne, so the
                // same jump goes through to a bottom of 0.6.
                cc = Racer(new Vector2(0, 0.1f));
                cc.move(new Vector3(0, 0.5f, 0));
                Assert.False(cc.collisionState.above);
                Assert.Equal(0.6f, Bottom(cc).Y, 3);
                break;
            case OneWayCase.FallOnto:
                cc = Racer(new Vector2(0, 1.8f));
                // The fall from 1.8 would end at 1.3, below the platform's top, so the body is
                // caught at 1.5.
                cc.move(new Vector3(0, -0.5f, 0));
                Assert.True(cc.collisionState.below);
                Assert.True(cc.collisionState.becameGroundedThisFrame);
                Assert.Equal(1.5f, Bottom(cc).Y, 3);
                break;
            default:
                cc = Racer(new Vector2(0, 1.8f));
                // The flag lasts for one move: the body falls through to 1.3 and the move clears
                // the flag, so dropping for longer means setting it again.
                cc.ignoreOneWayPlatformsThisFrame = true;
                cc.move(new Vector3(0, -0.5f, 0));
                Assert.False(cc.collisionState.below);
                Assert.Equal(1.3f, Bottom(cc).Y, 3);
                Assert.False(cc.ignoreOneWayPlatformsThisFrame);
                break;
        }
    }

    [Fact]
    public void A_racer_passing_up_through_a_one_way_platform_is_not_pulled_back_under_it()
    {
        Block(-3, 1.2f, 3, 1.5f, ONE_WAY, "one-way");
        var cc = Racer(new Vector2(0, 0.5f)); // top inside the platform, in the air
        var v = Vector3.Zero;
        cc.ResolveCollisions(ref v);
        // The body spans 0.5 to 1.5 and overlaps the whole platform, yet gets no push either way.
        Assert.Equal(Vector3.Zero, v);
        Assert.Equal(0.5f, Bottom(cc).Y, 4);
    }

    [Fact]
    public void Two_overlapping_racers_are_pushed_apart_by_at_most_the_movable_delta_per_frame()
    {
        var a = Racer(new Vector2(0, 0), "a");
        var b = Racer(new Vector2(0.5f, 0), "b");
        var va = Vector3.Zero;
        var vb = Vector3.Zero;
        // The order matters: the overlap is 0.5 and a push is capped at 0.4, so a moves to -0.4
        // and leaves 0.1 for b to resolve.
        a.ResolveCollisions(ref va);
        b.ResolveCollisions(ref vb);
        Assert.Equal(-0.4f, Bottom(a).X, 4);
        Assert.Equal(-0.4f, va.X, 4);
        Assert.Equal(0f, va.Y, 4);
        // b sees only what is left of the overlap.
        Assert.Equal(0.6f, Bottom(b).X, 4);
        Assert.Equal(0.1f, vb.X, 4);
    }

    [Fact]
    public void A_push_into_the_ground_is_turned_along_the_surface()
    {
        var a = Racer(new Vector2(0, -0.05f), "a");      // sunk a little into the ground
        Racer(new Vector2(0.1f, 0.65f), "b");             // overlapping a from above by 0.3
        var before = a.Transform.Position;
        var v = Vector3.Zero;
        a.ResolveCollisions(ref v);
        var moved = a.Transform.Position - before;
        Assert.Equal(0f, moved.Y, 4);
        // The push of 0.3 points down into the ground and keeps its length when turned sideways.
        // Either side is accepted, hence the absolute value.
        Assert.Equal(0.3f, MathF.Abs(moved.X), 3);
        Assert.Equal(moved.X, v.X, 4);
        Assert.Equal(0f, v.Y, 4);
    }

    [Theory]
    [InlineData(2, 0f, 0.3f)]     // both bottom corners in the ground: no ejection, only the platform correction
    [InlineData(3, -0.5f, 0.5f)]  // buried in the ground and the wall: jumps half a diagonal to the free corner
    public void Ejection_needs_three_corners_inside_the_level(int corners, float expectedX, float expectedY)
    {
        // The wall's face at 0.2 cuts the box, which spans -0.5 to 0.5. Its top right corner is
        // then in the wall as well as both bottom corners in the ground, leaving only the top left
        // free, so the body jumps by (-0.5, 0.5).
        if (corners == 3) Block(0.2f, -2f, 10f, 10f, name: "wall");
        var cc = Racer(new Vector2(0, -0.3f));
        var before = cc.Transform.Position;
        var v = Vector3.Zero;
        cc.ResolveCollisions(ref v);
        Assert.Equal(expectedX, v.X, 3);
        Assert.Equal(expectedY, v.Y, 3);
        Assert.Equal(expectedX, cc.Transform.Position.X - before.X, 3);
        Assert.Equal(expectedY, cc.Transform.Position.Y - before.Y, 3);
    }

    [Fact]
    public void Strict_forces_discard_velocity_against_them_and_keep_the_part_along_them()
    {
        var cc = Racer(new Vector2(0, 0));
        cc.GetComponent<Rigidbody2D>()!.Mass = 2f;
        var v = new Vector3(5, 0, 0);
        // With no force waiting the call returns false and leaves the velocity alone.
        Assert.False(cc.ResolveStrictForces(ref v));
        // A force is divided by the mass: -10 / 2 gives -5. The velocity of 5 points against it
        // and is dropped, so -5 remains, not 0.
        cc.ApplyStrictForce(new Vector3(-10, 0, 0));
        Assert.True(cc.ResolveStrictForces(ref v));
        Assert.Equal(new Vector3(-5, 0, 0), v);

        v = new Vector3(4, 3, 0);
        // The force adds 10 upward. Of (4, 3) only the 3 along the force is kept, so the result is
        // (0, 13).
        cc.ApplyStrictForce(new Vector3(0, 20, 0));
        cc.ResolveStrictForces(ref v);
        Assert.Equal(new Vector3(0, 13, 0), v);

        // Ordinary forces are summed and keep the existing velocity: (2, 4) / 2 is (1, 2), added
        // to (0, 13).
        cc.ApplyForce(new Vector3(2, 0, 0));
        cc.ApplyForce(new Vector3(0, 4, 0));
        Assert.True(cc.ResolveForces(ref v));
        Assert.Equal(new Vector3(1, 15, 0), v);
        // The forces were used up by the call before, so a second call finds none.
        Assert.False(cc.ResolveForces(ref v));
    }

    [Theory]
    [InlineData(1.0f, 0.1f)]
    [InlineData(1.3f, 1f)]
    public void Knock_back_toward_a_close_wall_is_cut_to_a_tenth(float wallDistance, float factor)
    {
        var cc = Racer(new Vector2(0, 0)); // box centre at (0, 0.5)
        // The body's edge is at 0.5, so the wall faces are 0.5 and 0.8 away; the limit for cutting
        // the knock lies between them.
        Block(wallDistance, -1, wallDistance + 1, 5, name: "wall");
        var knock = new Vector3(9.891f, 0f, 0f);
        Assert.Equal(knock * factor, cc.FilterHitVectorCollisions(knock));
        // The opposite direction has no wall near, so the vector comes back whole even in the
        // close case.
        Assert.Equal(-knock, cc.FilterHitVectorCollisions(-knock));
    }

    [Fact]
    public void Knock_back_toward_another_racer_close_by_is_cut_too()
    {
        var cc = Racer(new Vector2(0, 0), "a");
        // The other racer's near edge is at 1, the same distance as the wall that cuts the knock
        // in the test above.
        Racer(new Vector2(1.5f, 0), "b");
        var knock = new Vector3(10, 0, 0);
        Assert.Equal(knock * 0.1f, cc.FilterHitVectorCollisions(knock));
    }

    [Theory]
    [InlineData(0f, 0f, -10f)]
    [InlineData(40f, 0f, -10f)]
    [InlineData(60f, 8.660254f, -5f)]
    [InlineData(-60f, -8.660254f, -5f)]
    public void Gravity_turns_along_slopes_at_least_as_steep_as_the_slide_limit(float signedSlope, float x, float y)
    {
        var cc = Racer(new Vector2(0, 0));
        // The slope is set by hand, so no ramp is needed. At 40 degrees gravity stays vertical; at
        // 60 it becomes 10 times sin 60 sideways and 10 times cos 60 down, about 8.66 and 5, with
        // the sign of the slope choosing the side.
        cc.collisionState.signedSlopeAngle = signedSlope;
        var g = cc.GetGravityVector(-10f);
        Assert.Equal(x, g.X, 3);
        Assert.Equal(y, g.Y, 3);
    }

    [Fact]
    public void Creation_adds_one_way_and_movable_layers_and_ignores_collisions_outside_the_trigger_mask()
    {
        var cc = Racer(new Vector2(0, 0));
        Assert.Equal((1 << GROUND) | (1 << ONE_WAY) | (1 << RACER), cc.platformMask);
        Assert.False(Physics2D.GetIgnoreLayerCollision(RACER, GIMMICK));
        // Racers and ground stay in the mover's own mask although the physics engine ignores them,
        // so those contacts are resolved by the mover, while the gimmick layer still produces
        // triggers.
        Assert.True(Physics2D.GetIgnoreLayerCollision(RACER, GROUND));
        Assert.True(Physics2D.GetIgnoreLayerCollision(RACER, RACER));
    }

    [Fact]
    public void Hits_and_triggers_are_reported_through_the_events()
    {
        var pad = Block(-1, 0, 1, 0.5f, GIMMICK, "pad");
        pad.IsTrigger = true;
        var cc = Racer(new Vector2(0, 0));
        var hits = new List<string>();
        var triggers = new List<string>();
        cc.onControllerCollidedEvent += h => hits.Add(h.Collider!.Name);
        cc.onTriggerEnterEvent += c => triggers.Add("enter " + c.Name);
        cc.onTriggerExitEvent += c => triggers.Add("exit " + c.Name);
        cc.move(new Vector3(0, -0.1f, 0));
        Assert.Contains("ground", hits);
        // Trigger events come from the physics step, not from move: one frame reports the enter,
        // and another is needed after the body has been moved away to report the exit.
        Frame(0.02f);
        cc.Transform.Position += new Vector3(10, 0, 0);
        Frame(0.02f);
        Assert.Equal(new[] { "enter pad", "exit pad" }, triggers);
    }
}
