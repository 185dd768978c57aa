/*
 * Tests EdgePointerPlacement.Place as plain geometry, without a pointer object. One test takes the
 * real control rectangles at several screen sizes and sends eggs all round them, checking overlap,
 * screen bounds, edge and angle. The other passes no obstacles, so the exact spot on the edge is
 * known beforehand.
 */
using System.Numerics;
using Engine;

/// <summary>The off-screen egg's pointer on the screen's edge: clear of the controls for eggs all round the screen, pointing out through its edge.</summary>
public class GiftPointerPlacementTests : GameTestBase
{
    private static readonly Vector2 POINTER = new(72f, 72f);
    private const float BORDER = 60f;

    /// <summary>The race's controls and corner buttons as the play scene lays them out on a screen of this size.</summary>
    private static List<RectF> Controls(int width, int height)
    {
        // The size is set before the canvas is built, and a frame passes before the rectangles are
        // read, so they belong to this screen size.
        Screen.Width = width;
        Screen.Height = height;
        var canvas = UIBuilder.CreateCanvas("Play Canvas");
        var panel = InputPanelTemplate.Build(canvas.Transform);
        var pause = PauseController.Build(canvas.Transform, GameManager.I.Match);
        Frame();
        var rects = panel.ScreenRects().ToList();
        // Guards the sweep: with missing rectangles the overlap checks would pass simply because
        // there was less to hit.
        Assert.Equal(4, rects.Count);
        rects.Add(pause.PauseButton!.GetComponent<RectTransform>()!.ScreenRect);
        return rects;
    }

    /// <summary>
    /// The shapes run from square to 32:9. 1280 by 360 has the proportions of 2560 by 720 at half
    /// the size, so the fixed border and pointer take a larger share of it.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 1280, 720 }, { 1920, 1080 }, { 2560, 720 }, { 1280, 360 }, { 800, 800 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Around_the_whole_screen_the_pointer_never_covers_a_control_and_points_out_of_its_edge(int width, int height)
    {
        var controls = Controls(width, height);
        var screen = new Vector2(width, height);
        var centre = screen / 2f;
        var eggs = new List<Vector2>();
        // Every 5 degrees, beyond the screen; and straight behind each control (the worst case: the egg is where a button is).
        for (int degrees = 0; degrees < 360; degrees += 5)
        {
            float a = degrees * MathF.PI / 180f;
            // Width plus height is longer than the half diagonal, so the egg is off screen at
            // every angle: on 1280 by 720 the radius is 2000, while a corner is about 734 from the
            // centre.
            eggs.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (width + height));
        }
        foreach (var c in controls) eggs.Add(centre + (c.Center - centre) * 3f);

        foreach (var egg in eggs)
        {
            var placement = EdgePointerPlacement.Place(egg, screen, BORDER, POINTER, controls);
            var rect = EdgePointerPlacement.Rect(placement.Position, POINTER);
            foreach (var c in controls)
            {
                var overlap = rect.Intersect(c);
                // One dimension at or below zero is enough to mean no overlap, so a pointer that
                // only touches a control passes.
                Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, $"egg at {egg}: the pointer {rect} covers {c}");
            }
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= width && rect.YMax <= height, $"egg at {egg}: the pointer {rect} leaves the screen");
            // On its edge, and pointing out of it.
            var (onEdge, outward) = placement.Edge switch
            {
                EdgePointerPlacement.Edge.Right => (MathF.Abs(placement.Position.X - (width - BORDER)) < 0.5f, 0f),
                EdgePointerPlacement.Edge.Left => (MathF.Abs(placement.Position.X - BORDER) < 0.5f, 180f),
                EdgePointerPlacement.Edge.Top => (MathF.Abs(placement.Position.Y - (height - BORDER)) < 0.5f, 90f),
                _ => (MathF.Abs(placement.Position.Y - BORDER) < 0.5f, 270f),
            };
            Assert.True(onEdge, $"egg at {egg}: {placement} is off its edge");
            Assert.Equal(outward, placement.Angle);
        }
    }

    [Theory]
    [InlineData(5000f, 360f, EdgePointerPlacement.Edge.Right)]
    [InlineData(-5000f, 360f, EdgePointerPlacement.Edge.Left)]
    [InlineData(640f, 9000f, EdgePointerPlacement.Edge.Top)]
    [InlineData(640f, -9000f, EdgePointerPlacement.Edge.Bottom)]
    public void With_nothing_in_the_way_the_pointer_sits_where_the_line_to_the_egg_leaves_the_screen(float x, float y, EdgePointerPlacement.Edge edge)
    {
        var placement = EdgePointerPlacement.Place(new Vector2(x, y), new Vector2(1280, 720), BORDER, POINTER, Array.Empty<RectF>());
        Assert.Equal(edge, placement.Edge);
        // Compares the coordinate that runs along the edge: Y for left and right, X for top and
        // bottom. The egg at (5000, 360) is level with the centre (640, 360), so its line leaves
        // at y = 360.
        Assert.Equal(edge is EdgePointerPlacement.Edge.Right or EdgePointerPlacement.Edge.Left ? 360f : 640f,
            edge is EdgePointerPlacement.Edge.Right or EdgePointerPlacement.Edge.Left ? placement.Position.Y : placement.Position.X, 1);
    }
}
