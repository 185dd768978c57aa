/*
 * Setup lays out a fixed course and spawns one kinematic racer from a template; Move then plays
 * the part of the racer's controller. Each call builds a velocity from direction and gravity, lets
 * the mover adjust it in three resolve calls, moves, and stores the mover's resulting velocity for
 * the next call. State therefore carries over between calls, and the racer shuttles over a flat
 * stretch around the origin.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One racer's frame of movement — collision resolution (ejection test, racer and platform overlaps)
/// and the ray-cast move — on a course of 500 colliders: ground tiles, blocks, ramps, one-way platforms.
/// </summary>
[MemoryDiagnoser]
public class CharacterMoverBenchmark
{
    private const int GROUND = 8, RACER = 9, ONE_WAY = 10;
    private const float DT = 1f / 60f;
    private CharacterController2D m_mover = null!;
    private Vector3 m_velocity;
    private float m_direction = 1f;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLoop.RenderEnabled = false;
        int colliders = 0;
        // Tiles one unit wide join up from x = -200 to 200 with their tops at y = 0, so the racer
        // crosses a seam at every unit.
        for (int i = 0; i < 400; i++, colliders++) Block(i - 200, -1, i - 199, 0, GROUND);
        for (int i = 0; i < 50; i++, colliders++) Block(-200 + i * 8, 3, -198 + i * 8, 4, GROUND);
        for (int i = 0; i < 30; i++, colliders++)
        {
            var poly = new GameObject("ramp") { Layer = GROUND }.AddComponent<PolygonCollider2D>();
            float x = -190 + i * 13;
            poly.SetPoints(new Vector2[] { new(x, 0), new(x + 3, 0), new(x + 3, 1) });
        }
        for (int i = 0; i < 20; i++, colliders++) Block(-195 + i * 19, 1.8f, -192 + i * 19, 2f, ONE_WAY);
        // 400 + 50 + 30 + 20 = 500; the check keeps the course in step with the stated size when a
        // loop is changed.
        if (colliders != 500) throw new InvalidOperationException($"course has {colliders} colliders");

        var template = new Template("racer", () =>
        {
            var go = new GameObject("racer") { Layer = RACER };
            // The box is one unit high, so a centre at y = 0.5 puts its underside exactly on the
            // tiles.
            go.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
            go.AddComponent<BoxCollider2D>().Size = Vector2.One;
            go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
            var cc = go.AddComponent<CharacterController2D>();
            cc.platformMask = 1 << GROUND;
            cc.oneWayPlatformMask = 1 << ONE_WAY;
            cc.PlayerMovableMask = 1 << RACER;
            return go;
        });
        m_mover = template.Instantiate().GetComponent<CharacterController2D>()!;
        EngineLoop.Step(DT);
        // Lets the racer settle into grounded running before anything is timed.
        for (int i = 0; i < 10; i++) Move();
    }

    private static void Block(float minX, float minY, float maxX, float maxY, int layer)
    {
        var go = new GameObject("block") { Layer = layer };
        go.Transform.Position = new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(maxX - minX, maxY - minY);
    }

    /// <summary>Runs back and forth over the tiles so every call casts its full set of rays.</summary>
    [Benchmark]
    public void Move()
    {
        // Steers back towards the centre instead of flipping the sign, so a racer still beyond 2
        // on the next call keeps its heading. At 8/60 = 0.13 units a call, one crossing takes
        // about 30 calls.
        if (MathF.Abs(m_mover.Transform.Position.X) > 2f) m_direction = -MathF.Sign(m_mover.Transform.Position.X);
        var v = m_velocity;
        // Clears the fall speed on the ground so gravity does not build up; the -0.67 added below
        // still presses the racer down.
        if (m_mover.isGrounded) v.Y = 0f;
        v.X = 8f * m_direction;
        v.Y += -40f * DT;
        m_mover.ResolveForces(ref v);
        m_mover.ResolveStrictForces(ref v);
        m_mover.ResolveCollisions(ref v);
        m_mover.move(v * DT);
        m_velocity = m_mover.velocity;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();
}
