/*
 * Setup fills the scene with spinning objects and runs one step before timing, so that the
 * benchmark's steps measure steady updating and not first-frame work.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>One headless frame of a scene of objects that each carry one updating component.</summary>
[MemoryDiagnoser]
public class EngineStepBenchmark
{
    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Writes the transform in each update; at 1/60 s that is 1.5 degrees a step.
        /// </summary>
        protected override void Update() => Transform.LocalRotation += 90f * Time.DeltaTime;
    }

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLoop.RenderEnabled = false;
        for (int i = 0; i < Objects; i++) new GameObject("o" + i).AddComponent<Spinner>();
        EngineLoop.Step(1f / 60f);   // starts
    }

    [Benchmark]
    public void Step() => EngineLoop.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();
}
