/*
 * Setup fills one scene with world sprites and a canvas, and each benchmark then times a single
 * query over it without changing it. The methods return counts so that BenchmarkDotNet consumes
 * the result and the work cannot be optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// The backend-neutral CPU work behind a frame: sorting 2,000 world renderers, walking a canvas of
/// 200 texts for drawing, hit-testing a pointer through it, and laying out a wrapped rich paragraph.
/// </summary>
[MemoryDiagnoser]
public class DrawPreparationBenchmark
{
    private Canvas m_canvas = null!;
    /// <summary>
    /// Mixes a colour tag, English words parted by spaces and Japanese without spaces, so that
    /// layout meets both kinds of line breaking.
    /// </summary>
    private const string PARAGRAPH = "Only the racer who enters the goal <color=#ffb627>holding the egg</color> wins. ゴールにたまごを持って入ったレーサーだけが勝ち！";

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        // The fixed seed gives the same positions and sorting orders in each run, which keeps
        // results comparable.
        var rng = new Random(3);
        var group = new GameObject("group").AddComponent<SortingGroup>();
        for (int i = 0; i < 2000; i++)
        {
            // Every tenth sprite, 200 in all, sits under the sorting group, so the sort handles
            // grouped and loose renderers together. With only ten sorting orders, ties are common.
            var go = new GameObject("s" + i, i % 10 == 0 ? group.Transform : null);
            go.Transform.Position = new Vector3(rng.NextSingle() * 18, rng.NextSingle() * 10, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.SortingOrder = rng.Next(10);
        }
        m_canvas = UIBuilder.CreateCanvas();
        for (int i = 0; i < 200; i++)
        {
            // Each panel carries one text child, so the canvas holds 400 graphics.
            var panel = UIBuilder.CreateImage(m_canvas.Transform, "p" + i, Vector2.Zero, new Vector2(200, 60), new Vector2(rng.Next(1700), rng.Next(1000)), Color.White);
            UIBuilder.CreateText(panel.Transform, "t", "Racer " + i, 24, Color.Black);
        }
        EngineLoop.Step(1f / 60f);
    }

    [Benchmark]
    public int SortTwoThousandRenderers() => RenderOrder.Collect(Renderer.All).Count;

    [Benchmark]
    public int WalkCanvasOfTwoHundredWidgets() => CanvasTraversal.Collect(m_canvas).Count;

    [Benchmark]
    public int RaycastThroughTwoHundredWidgets() => CanvasTraversal.RaycastAll(new Vector2(960, 540)).Count;

    /// <summary>
    /// The measurer is made anew on each call, so its allocation counts towards the result.
    /// </summary>
    [Benchmark]
    public int LayOutWrappedRichParagraph() =>
        TextLayout.Build(PARAGRAPH, true, Color.White, "Default", 32, 600, measurer: new ApproximateTextMeasurer()).Lines.Count;
}
