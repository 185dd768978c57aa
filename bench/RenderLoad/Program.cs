/*
 * Builds a repeatable scene of drifting sprites and fixed texts, draws it offscreen as fast as the
 * machine can, and prints what each frame cost. Main hands the host two callbacks: OnStarted
 * builds the scene, and OnFrame collects timings once the warm-up has passed and ends the run when
 * enough are in. Run blocks until then, and only afterwards are the lists sorted and summarised.
 * Game time advances by a fixed step per frame, so sprite movement does not depend on drawing
 * speed.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace RenderLoad;

/// <summary>
/// Whole-process drawing benchmark: 2,000 moving sprites and 200 texts at 1280x720 offscreen.
/// Reports frames per second (including the software rasteriser finishing each frame), the host's
/// own work per frame (loop step: updates, sorting, batching, submission) and process CPU per frame.
/// Usage: dotnet run -c Release --project bench/RenderLoad [-- --sprites N --texts N --frames N]
/// </summary>
public static class Program
{
    /// <summary>
    /// Keeps a sprite moving and turning so that its transform changes every frame, bouncing it
    /// within 9 units sideways and 5 up or down.
    /// </summary>
    private sealed class Drift : Behaviour
    {
        public Vector2 Velocity;
        protected override void Update()
        {
            var p = Transform.Position + new Vector3(Velocity * Time.DeltaTime, 0);
            // Only the velocity flips; the position may stay just outside for one frame. The fixed
            // time step makes the next move as long as the last, which brings it back in. With
            // varying steps a short move could leave it outside and flip it again.
            if (p.X is < -9 or > 9) Velocity.X = -Velocity.X;
            if (p.Y is < -5 or > 5) Velocity.Y = -Velocity.Y;
            Transform.Position = p;
            Transform.LocalRotation += 30f * Time.DeltaTime;
        }
    }

    public static int Main(string[] args)
    {
        int sprites = Arg(args, "--sprites", 2000), texts = Arg(args, "--texts", 200), frames = Arg(args, "--frames", 600);
        const int WARMUP = 60;
        var stepTimes = new List<double>();
        var frameTimes = new List<double>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        TimeSpan cpuStart = default;
        int measured = 0;
        using var host = new DesktopHost(new HostOptions
        {
            Width = 1280,
            Height = 720,
            Offscreen = true,
            FixedDelta = 1f / 60f,
            OnStarted = _ => Build(sprites, texts),
            OnFrame = h =>
            {
                double now = clock.Elapsed.TotalSeconds;
                // Taken at the end of frame 60, the last warm-up frame, so process CPU and the
                // frame times below both start counting with frame 61.
                if (h.FramesStepped == WARMUP) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                if (h.FramesStepped > WARMUP)
                {
                    stepTimes.Add(h.LastStepSeconds);
                    frameTimes.Add(now - last);
                    measured++;
                }
                // Must also run during warm-up, otherwise the first measured interval would reach
                // back to the start of the clock.
                last = now;
                if (measured >= frames)
                {
                    // The picture is saved from inside the last frame's callback, before the host
                    // is told to exit, and only if --png has a path after it and a render target
                    // exists.
                    if (Array.IndexOf(args, "--png") is int at and >= 0 && at + 1 < args.Length && h.Renderer.Target is { } t)
                        Screenshot.SavePng(t, args[at + 1]);
                    h.Exit();
                }
            },
        });
        host.Run();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
        // Ms picks values by rank, so both lists have to be in ascending order before it is
        // called.
        stepTimes.Sort();
        frameTimes.Sort();
        // Frames divided by total time, so slow frames weigh in fully: 600 frames in 3 s give 200.
        double fps = frameTimes.Count / frameTimes.Sum();
        Console.WriteLine($"RenderLoad: {sprites} sprites, {texts} texts, 1280x720 offscreen, {frameTimes.Count} frames, renderer {Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter.Description}");
        Console.WriteLine($"  frames per second          {fps,8:0.0}");
        Console.WriteLine($"  frame time median / p95    {Ms(frameTimes, 0.5),8:0.00} / {Ms(frameTimes, 0.95):0.00} ms");
        Console.WriteLine($"  host work median / p95     {Ms(stepTimes, 0.5),8:0.00} / {Ms(stepTimes, 0.95):0.00} ms (loop step: updates, sort, batch, submit)");
        Console.WriteLine($"  process CPU per frame      {cpu.TotalMilliseconds / Math.Max(1, frameTimes.Count),8:0.00} ms (all threads, software rasteriser included)");
        Console.WriteLine($"  draw calls last frame      {host.Renderer.LastDrawCount,8}");
        return 0;
    }

    /// <summary>
    /// Takes the entry at position q times the count and turns seconds into milliseconds: with 600
    /// entries the median is index 300. The Min keeps q = 1 inside the list, and an empty list
    /// gives 0.
    /// </summary>
    private static double Ms(List<double> sorted, double q) => sorted.Count == 0 ? 0 : sorted[(int)Math.Min(sorted.Count - 1, q * sorted.Count)] * 1000;

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // Zero, negative or unreadable numbers also give the fallback, so --sprites 0 still draws
        // 2,000.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }

    private static void Build(int spriteCount, int textCount)
    {
        // The fixed seed gives the same scene on each run. Adding, removing or reordering a draw
        // from rng shifts the values after it and makes results harder to compare with earlier
        // ones.
        var rng = new Random(7);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5.5f;
        // One sheet of 4 coloured frames, as real art would come from one atlas.
        var px = new byte[64 * 16 * 4];
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 16; y++)
            {
                // Four bytes a pixel, row by row, with f the 16-pixel column block. Pixel x = 20,
                // y = 1 starts at byte 336 in frame 1 and gets 60, 160, 50. The largest f is 3, so
                // the products stay within a byte.
                int i = (y * 64 + x) * 4, f = x / 16;
                px[i] = (byte)(f == 0 ? 255 : 60 * f); px[i + 1] = (byte)(200 - 40 * f); px[i + 2] = (byte)(50 * f); px[i + 3] = 255;
            }
        var sheet = Texture.FromPixels("sheet", 64, 16, px);
        var frames = Enumerable.Range(0, 4).Select(f => new Sprite($"f{f}", sheet, new RectF(f * 16, 0, 16, 16), new Vector2(0.5f, 0.5f), 40)).ToArray();
        for (int i = 0; i < spriteCount; i++)
        {
            var go = new GameObject("s" + i);
            go.Transform.Position = new Vector3(rng.NextSingle() * 18 - 9, rng.NextSingle() * 10 - 5, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = frames[i % 4];
            // Random orders from 0 to 9 differ from creation order, which gives the renderer real
            // sorting to do.
            sr.SortingOrder = rng.Next(10);
            go.AddComponent<Drift>().Velocity = new Vector2(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
        }
        var canvas = UIBuilder.CreateCanvas();
        for (int i = 0; i < textCount; i++)
        {
            var rt = UIBuilder.CreateRect(canvas.Transform, "t" + i, Vector2.Zero, new Vector2(300, 50), new Vector2(rng.Next(1700), rng.Next(1030)), Vector2.Zero);
            var t = rt.GameObject.AddComponent<Text>();
            // Cycles through Japanese characters, colour markup and plain text, so different text
            // paths are exercised. The size below follows the same remainder, giving the three
            // kinds 24, 30 and 36.
            t.Value = i % 3 == 0 ? $"Racer {i} たまご" : i % 3 == 1 ? $"<color=#ffb627>{i * 37}</color> coins" : "Grab the egg!";
            t.FontSize = 24 + i % 3 * 6;
            t.Color = Color.White;
        }
    }
}
