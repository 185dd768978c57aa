/*
 * Setup builds one clip and one controller, shared by all the animators, and gives each animated
 * object a child for the tracks to move and a receiver for the clip's event. The benchmark then
 * advances the whole engine by a sixtieth of a second per call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>One headless frame of animators each sampling a looping clip (position, scale and rotation of a child) with one event.</summary>
[MemoryDiagnoser]
public class AnimatorStepBenchmark
{
    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public int Count;
        public void OnAnimationEvent(AnimationEvent animationEvent) => Count++;
    }

    [Params(200)]
    public int Animators { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLoop.RenderEnabled = false;
        // The tracks find their target by the name "Body", so the child made below must keep it.
        // The clip lasts 1 s, or about 60 steps, so the event at 0.5 s is due in roughly one step
        // of 60, for all animators together as they start in phase.
        var clip = new AnimationClipAsset("Bob", 1f)
            .Add(new PositionTrack("Body", (0f, Vector3.Zero), (0.5f, Vector3.UnitY), (1f, Vector3.Zero)))
            .Add(new ScaleTrack("Body", (0f, Vector3.One), (1f, new Vector3(1.2f, 1.2f, 1f))))
            .Add(new RotationTrack("Body", (0f, -10f), (1f, 10f)))
            .AddEvent(0.5f, "Step");
        var controller = new AnimatorController();
        controller.AddState(clip, loop: true);
        for (int i = 0; i < Animators; i++)
        {
            var go = new GameObject("a" + i);
            new GameObject("Body", go.Transform);
            go.AddComponent<Receiver>();
            go.AddComponent<Animator>().Controller = controller;
        }
        EngineLoop.Step(1f / 60f);
    }

    [Benchmark]
    public void Step() => EngineLoop.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();
}
