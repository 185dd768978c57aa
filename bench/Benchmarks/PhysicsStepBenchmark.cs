/*
 * Setup builds a closed arena with trigger pads, bouncing bodies and racers, then runs the
 * benchmark method itself as a warm-up. Each Step shifts the racers by writing their transforms
 * and then calls the physics simulation directly, without stepping the engine loop.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One physics step with 4 kinematic racers crossing trigger pads and 50 dynamic bodies bouncing
/// in a walled arena (full restitution, no friction, so they never fall asleep).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private readonly List<Transform> m_racers = new();
    /// <summary>
    /// Counts steps to set the racers' direction: 50 steps of 0.15 carry them 7.5 units right, the
    /// next 50 bring them back.
    /// </summary>
    private int m_step;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLoop.RenderEnabled = false;
        Wall(new Vector2(0, -1), new Vector2(60, 2));
        Wall(new Vector2(-30, 10), new Vector2(2, 24));
        Wall(new Vector2(30, 10), new Vector2(2, 24));
        Wall(new Vector2(0, 22), new Vector2(60, 2));
        for (int i = 0; i < 5; i++)
        {
            // Pads stand 10 apart at x = -20 to 20, and the racers start on the first four. A
            // racer leaves its pad and returns to it in each cycle but stops short of the next:
            // from -20 its front edge reaches -12, and the next pad begins at -11.
            var pad = Wall(new Vector2(-20 + i * 10, 0.5f), new Vector2(2, 1));
            pad.IsTrigger = true;
        }
        var random = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("body" + i);
            // Five rows of ten; the integer division i / 10 picks the row, so body 23 starts at x
            // = -10, y = 10.
            go.Transform.Position = new Vector3(-25 + (i % 10) * 5, 3 + (i / 10) * 3.5f, 0);
            var rb = go.AddComponent<Rigidbody2D>();
            Collider2D c = i % 2 == 0 ? go.AddComponent<CircleCollider2D>() : go.AddComponent<BoxCollider2D>();
            c.Restitution = 1f;
            c.Friction = 0f;
            rb.Velocity = new Vector2((float)random.NextDouble() * 10 - 5, (float)random.NextDouble() * 10 - 5);
        }
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("racer" + i);
            go.Transform.Position = new Vector3(-20 + i * 10, 0.75f, 0);
            go.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1.5f);
            go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
            m_racers.Add(go.Transform);
        }
        // One full cycle there and back, so timing begins with the racers at their starting
        // places, up to rounding.
        for (int i = 0; i < 100; i++) Step();
    }

    private static BoxCollider2D Wall(Vector2 center, Vector2 size)
    {
        var go = new GameObject("wall");
        go.Transform.Position = new Vector3(center, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Restitution = 1f;
        box.Friction = 0f;
        return box;
    }

    [Benchmark]
    public void Step()
    {
        // Racers are moved by their movers between steps, as in a frame.
        float dx = (m_step++ / 50 % 2 == 0) ? 0.15f : -0.15f;
        foreach (var t in m_racers) t.Position += new Vector3(dx, 0, 0);
        Engine.Physics2D.Simulate(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();
}
