/*
 * Checks the racer's motion step against two small fakes, so no scene or physics world is
 * involved. Each test builds a fresh motion, mover and body, then calls Step frame by frame with a
 * scripted input vector and a drop-through flag. Results are read from three places: the motion's
 * own velocity and jump state, the mover's position and contact flags, and the body's recorded
 * calls. State carries over between steps, so the order of the Step calls is part of each
 * scenario.
 */
using System.Numerics;
using Engine;

/// <summary>The motion step on its own: a plain mover and body, no scene, no engine loop.</summary>
public class RacerMotionTests
{
    private const float DT = 1f / 60f;

    /// <summary>A flat floor at y = 0 (one-way when asked), forces ignored; it keeps its own position.</summary>
    private sealed class FlatMover : ICharacterMover
    {
        public Vector3 Position;
        public bool OneWay;
        public bool IgnoredOneWay;
        /// <summary>
        /// Throws so that a step which starts reading the transform fails its test instead of
        /// working on a made-up position.
        /// </summary>
        public Transform Transform => throw new InvalidOperationException("the motion step never reads the transform");
        public bool IsBelow { get; private set; } = true;
        public bool BecameGroundedThisFrame { get; private set; }
        public bool WasGroundedLastFrame { get; private set; }
        public Vector3 Velocity { get; private set; }
        public bool IgnoreOneWayPlatformsThisFrame { get; set; }
        public Vector3 GetGravityVector(float amount) => new(0f, amount, 0f);
        public bool ResolveForces(ref Vector3 velocity) => false;
        public bool ResolveStrictForces(ref Vector3 velocity) => false;
        public void ResolveCollisions(ref Vector3 velocity) { }
        public void ApplyForce(Vector3 amount) { }
        public void ApplyStrictForce(Vector3 amount) { }
        public Vector3 FilterHitVectorCollisions(Vector3 input) => input;

        public void Move(Vector3 delta)
        {
            // Last frame's contact must be saved before IsBelow is overwritten, because
            // BecameGroundedThisFrame compares the two.
            WasGroundedLastFrame = IsBelow;
            // Keeps a copy of the flag for the asserts, since the flag itself is cleared at the
            // end of the move.
            IgnoredOneWay = IgnoreOneWayPlatformsThisFrame;
            var next = Position + delta;
            // Landing needs a move that is not upward and that starts at or above the floor and
            // ends at or below it. Standing at y = 0 with a zero delta therefore stays grounded,
            // while a body already at y = -0.02 can't land again, even when the one-way flag is
            // off.
            bool lands = delta.Y <= 0f && Position.Y >= 0f && next.Y <= 0f && !(OneWay && IgnoreOneWayPlatformsThisFrame);
            if (lands) next.Y = 0f;
            IsBelow = lands;
            BecameGroundedThisFrame = lands && !WasGroundedLastFrame;
            // Taken after the clamp to the floor, so pushing down while standing reports a
            // vertical velocity of 0, not the requested one.
            Velocity = (next - Position) / DT;
            Position = next;
            // The request lasts for one move; whoever wants to keep falling through has to set it
            // again before the next one.
            IgnoreOneWayPlatformsThisFrame = false;
        }
    }

    private sealed class Body : IRacerBody
    {
        public readonly List<string> Calls = new();
        public float FacingScale { get; set; } = 1f;
        public bool IsStunned { get; set; }
        public bool IsDashing { get; set; }
        public bool IsSquatting { get; set; }
        public bool Jumping;
        public float Speed;

        public void Turn(bool right)
        {
            // Facing right is a scale of -1. The body starts at 1, which is left, so the first
            // input to the right causes a turn.
            Calls.Add(right ? "turn right" : "turn left");
            FacingScale = right ? -1f : 1f;
        }

        public void StartSquat() { Calls.Add("squat"); IsSquatting = true; }
        public void EndSquat() { Calls.Add("stand"); IsSquatting = false; }
        public void SetJumpingAnimation(bool jumping) => Jumping = jumping;
        public void SetVelocityAnimation(float speed) => Speed = speed;
    }

    /// <summary>
    /// The minimum-velocity threshold is switched on here because the damping lerp by itself would
    /// only approach zero.
    /// </summary>
    private static readonly GameSettings Snapping = JsonAssets.Deserialize<GameSettings>(
        """{"m_movementUseMinVelocityThreshold": true, "m_minVelocityThreshold": 1.0, "m_minVelocityStep": 0.5}""")!;

    /// <summary>
    /// A constant curve keeps the acceleration from varying with the curve's input, and a new
    /// instance per test keeps velocity from leaking between tests.
    /// </summary>
    private static RacerMotion Motion() => new() { Settings = new PlayerMovementSettings { accelerationCurve = AnimationCurve.Constant(1f) } };

    [Fact]
    public void Running_turns_once_lets_go_with_the_damping_lerp_and_snaps_to_rest()
    {
        var motion = Motion();
        var (mover, body) = (new FlatMover(), new Body());
        for (int i = 0; i < 30; i++) motion.Step(mover, body, new Vector3(1f, 0f, 0f), false, null, Snapping, DT);
        Assert.Equal(new[] { "turn right" }, body.Calls);
        Assert.Equal(1f, motion.NormalizedHorizontalSpeed);
        Assert.Equal(1f, body.Speed);
        float running = motion.Velocity.X;
        Assert.InRange(running, 10f, 20f);

        // Released on the ground: lerp towards 0 by groundDampingWithoutInput (10) x the frame time.
        motion.Step(mover, body, Vector3.Zero, false, null, Snapping, DT);
        // With 10 x 1/60 the lerp removes a sixth, so 5/6 of the running speed must remain after
        // one frame.
        Assert.Equal(running * (1f - 10f * DT), motion.Velocity.X, 3);
        for (int i = 0; i < 60; i++) motion.Step(mover, body, Vector3.Zero, false, null, Snapping, DT);
        // Exact zero is the point: sixty more lerps of 5/6 would still leave a tiny remainder, so
        // only the snap can produce it.
        Assert.Equal(0f, motion.Velocity.X);
        Assert.Equal(0f, body.Speed);
    }

    [Fact]
    public void A_squat_starts_and_ends_with_the_input_and_a_stunned_body_gets_none()
    {
        var motion = Motion();
        var (mover, body) = (new FlatMover(), new Body());
        motion.Step(mover, body, new Vector3(0f, -1f, 0f), false, null, Snapping, DT);
        motion.Step(mover, body, new Vector3(0f, -1f, 0f), false, null, Snapping, DT);
        motion.Step(mover, body, Vector3.Zero, false, null, Snapping, DT);
        // Two frames of held down-input give one "squat", and the release gives one "stand".
        Assert.Equal(new[] { "squat", "stand" }, body.Calls);

        body.IsStunned = true;
        // The input asks for both a run to the right and a jump; the unchanged call count, jump
        // state and x position show that the stun suppressed it all.
        motion.Step(mover, body, new Vector3(1f, 1f, 0f), false, null, Snapping, DT);
        Assert.Equal(2, body.Calls.Count);
        Assert.Equal(JumpState.OnGround, motion.JumpState);
        Assert.Equal(0f, mover.Position.X);
    }

    [Fact]
    public void A_drop_through_keeps_ignoring_the_one_way_floor_until_the_racer_stands_again()
    {
        var motion = Motion();
        var (mover, body) = (new FlatMover { OneWay = true }, new Body());
        motion.Step(mover, body, Vector3.Zero, true, null, Snapping, DT);
        Assert.True(mover.IgnoredOneWay);
        Assert.False(mover.IsBelow);
        // One frame of gravity at -25, tripled, then moved for one frame: -25 x 3 / 3600, about
        // -0.0208.
        Assert.Equal(-25f * DT * 3f * DT, mover.Position.Y, 5);

        // Let go: still inside the platform, so it falls on through instead of being put back on top.
        motion.Step(mover, body, Vector3.Zero, false, null, Snapping, DT);
        // The mover cleared its flag after the first move, so a true value here means that the
        // motion set it again without the drop input.
        Assert.True(mover.IgnoredOneWay);
        Assert.True(mover.Position.Y < -25f * DT * 3f * DT);
    }
}
