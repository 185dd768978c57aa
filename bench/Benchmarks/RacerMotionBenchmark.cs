using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One frame of racer motion: ApplyMotion for four racers on the ray-cast mover over the sandbox
/// course (ground, ramp, one-way plank), two running and two standing, all touching the ground.
/// </summary>
[MemoryDiagnoser]
public class RacerMotionBenchmark
{
    private readonly List<DemoScene> m_racers = new();
    private readonly Vector3[] m_inputs = { new(1f, 0f, 0f), new(-1f, 0f, 0f), Vector3.Zero, new(0.5f, 0f, 0f) };
    private int m_frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLoop.RenderEnabled = false;
        var match = GameManager.I.Match;
        var course = RacerSandbox.Build(match);
        m_racers.Add(course.Player);
        m_racers.Add(course.Debug);
        for (int i = 0; i < 2; i++)
        {
            var racer = GameObject.Instantiate(new Template("bench racer", () => RacerTemplates.BuildRacer(match)), new Vector3(-12f + 4f * i, 0f, 0f)).GetComponent<DemoScene>()!;
            racer.PlayerType = PlayerType.Bot;
            m_racers.Add(racer);
        }
        // Freeze the input controllers: the benchmark drives ApplyMotion itself.
        for (int i = 0; i < 60; i++) EngineLoop.Step(1f / 60f);
        foreach (var r in m_racers)
            if (r.InputController is { } input) input.IsFrozen = true;
        EngineLoop.Step(1f / 60f);
    }

    [Benchmark(Description = "ApplyMotion x4 (one frame)")]
    public void FourRacers()
    {
        // Turn the runners around now and then so that they stay on the course.
        bool flip = (++m_frame / 120) % 2 == 1;
        for (int i = 0; i < m_racers.Count; i++)
        {
            var input = m_inputs[i];
            m_racers[i].ApplyMotion(flip ? -input : input);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();
}
