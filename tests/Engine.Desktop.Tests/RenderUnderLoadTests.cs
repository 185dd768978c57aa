using UIGallery;
using XColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop.Tests;

/// <summary>
/// The software rasteriser works in 64-pixel tiles on many threads; a frame that is read back or sampled
/// before all its tiles are done shows holes of the clear colour. The same scene rendered again and again
/// while every core is busy must give the same picture each time.
/// </summary>
[Collection(GraphicsCollection.NAME)]
public sealed class RenderUnderLoadTests(GraphicsFixture gfx) : EngineTest
{
    private const int W = 1280, H = 720, TILE = 64, RENDERS = 20;

    [Fact]
    public void The_same_scene_renders_the_same_picture_twenty_times_under_parallel_load()
    {
        EngineLoop.RenderEnabled = false;
        Screen.Width = W;
        Screen.Height = H;
        TextMeasure.Current = gfx.Host.Renderer.Fonts;
        GalleryScene.Build();
        Frame(20);
        // Freeze the scene: only the renderer runs from here on.
        Time.TimeScale = 0f;
        Frame();

        bool stop = false;
        var load = Enumerable.Range(0, Environment.ProcessorCount).Select(_ => new Thread(() =>
        {
            double x = 1;
            while (!Volatile.Read(ref stop)) x = Math.Sqrt(x + 1.0001);
            GC.KeepAlive(x);
        }) { IsBackground = true }).ToArray();
        foreach (var t in load) t.Start();
        try
        {
            // Each frame is shown as a window shows it (sampled onto the back buffer) before the next renders.
            var first = Screenshot.ReadPixels(gfx.Host.Renderer.RenderFrame(W, H));
            for (int i = 1; i < RENDERS; i++)
            {
                gfx.Host.Present();
                var again = Screenshot.ReadPixels(gfx.Host.Renderer.RenderFrame(W, H));
                var tiles = DifferingTiles(first, again);
                Assert.True(tiles.Count == 0, $"render {i + 1}: {tiles.Count} tiles differ, first at {tiles.FirstOrDefault()}");
            }
        }
        finally
        {
            Volatile.Write(ref stop, true);
            foreach (var t in load) t.Join();
            Time.TimeScale = 1f;
        }
    }

    private static List<(int x, int y)> DifferingTiles(XColor[] a, XColor[] b)
    {
        var tiles = new List<(int, int)>();
        for (int ty = 0; ty < H; ty += TILE)
            for (int tx = 0; tx < W; tx += TILE)
            {
                bool same = true;
                for (int y = ty; y < Math.Min(H, ty + TILE) && same; y++)
                    for (int x = tx; x < Math.Min(W, tx + TILE); x++)
                        if (a[y * W + x] != b[y * W + x]) { same = false; break; }
                if (!same) tiles.Add((tx, ty));
            }
        return tiles;
    }
}
