/*
 * Setup puts four racers on stub movers that only add the delta and clamp at a floor at y = 0, and
 * FourRacers calls ApplyMotion on each with its own fixed input. The engine is stepped once in
 * Setup and not during timing, so the racers' other per-frame work stays out of the figure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// The racer's own share of a motion frame: the same four ApplyMotion calls on a flat-floor mover that
/// does no physics queries, side by side with <see cref="RacerMotionBenchmark"/>.
/// </summary>
[MemoryDiagnoser]
public class RacerLogicBenchmark
{
    private sealed class FlatMover : Component, ICharacterMover
    {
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

        /// <summary>
        /// Order matters: the old grounded flag is saved before it is overwritten, and the velocity
        /// is taken before the position changes. Velocity is the distance really covered, so a
        /// delta of -0.01 in y on the floor is clamped and gives a vertical speed of 0.
        /// Time.DeltaTime must not be zero here.
        /// </summary>
        public void Move(Vector3 delta)
        {
            WasGroundedLastFrame = IsBelow;
            var p = Transform.Position + delta;
            IsBelow = p.Y <= 0f;
            if (IsBelow) p.Y = 0f;
            BecameGroundedThisFrame = IsBelow && !WasGroundedLastFrame;
            Velocity = (p - Transform.Position) / Time.DeltaTime;
            Transform.Position = p;
        }
    }

    private readonly List<DemoScene> m_racers = new();
    /// <summary>
    /// Matched to m_racers by index, so it needs at least as many entries as there are racers.
    /// </summary>
    private readonly Vector3[] m_inputs = { new(1f, 0f, 0f), new(-1f, 0f, 0f), Vector3.Zero, new(0.5f, 0f, 0f) };
    private int m_frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLoop.RenderEnabled = false;
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("racer " + i);
            go.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            // Added ahead of DemoScene, so the mover is already on the object when the racer
            // component arrives.
            go.AddComponent<FlatMover>();
            var body = new GameObject("Character", go.Transform);
            var racer = go.AddComponent<DemoScene>();
            racer.CharacterTransform = body.Transform;
            m_racers.Add(racer);
        }
        EngineLoop.Step(1f / 60f);
    }

    /// <summary>
    /// The inputs change sign every 120 calls: calls 1 to 119 use them as listed, 120 to 239
    /// reversed, which keeps the runners from drifting ever further away.
    /// </summary>
    [Benchmark(Description = "ApplyMotion x4, flat mover (one frame)")]
    public void FourRacers()
    {
        bool flip = (++m_frame / 120) % 2 == 1;
        for (int i = 0; i < m_racers.Count; i++)
            m_racers[i].ApplyMotion(flip ? -m_inputs[i] : m_inputs[i]);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();
}
