/*
 * Draws the widget gallery on the shared graphics device and checks the picture and the widget
 * rectangles. Render builds the scene at a given size, steps it, saves a PNG for viewing and
 * returns the pixels. The tests then look widgets up by name, compare their ScreenRect with
 * positions worked out from the anchors, and sample colours there through At. Rectangles count y
 * from the bottom while pixels are stored from the top row, so each lookup has to go through that
 * flip.
 */
using System.Numerics;
using UIGallery;
using XColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop.Tests;

[Collection(GraphicsCollection.NAME)]
public sealed class GalleryRenderTests(GraphicsFixture gfx) : EngineTest
{
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screens");

    /// <summary>
    /// Rendering is switched off so that Frame only steps the scene, and the one picture is drawn
    /// explicitly afterwards. The screen size and the renderer's font measuring are set before the
    /// scene is built, so its layout works with the real size and fonts.
    /// </summary>
    private XColor[] Render(int w, int h, string name)
    {
        EngineLoop.RenderEnabled = false;
        Screen.Width = w;
        Screen.Height = h;
        TextMeasure.Current = gfx.Host.Renderer.Fonts;
        GalleryScene.Build();
        Frame(20);
        var target = gfx.Host.Renderer.RenderFrame(w, h);
        Screenshot.SavePng(target, Path.Combine(ShotFolder, name));
        return Screenshot.ReadPixels(target);
    }

    /// <summary>
    /// Flips y: in a 720-row picture, y = 0 reads row 719. The point must lie inside the picture,
    /// as fractions are cut off and nothing is clamped.
    /// </summary>
    private static XColor At(XColor[] px, int w, int h, Vector2 screenUp) =>
        px[(h - 1 - (int)screenUp.Y) * w + (int)screenUp.X];

    /// <summary>
    /// Compares red, green and blue only, each within the tolerance; alpha is ignored.
    /// </summary>
    private static void AssertNear(Color expected, XColor actual, int tolerance = 24)
    {
        var e = (Color32)expected;
        Assert.True(Math.Abs(e.R - actual.R) <= tolerance && Math.Abs(e.G - actual.G) <= tolerance && Math.Abs(e.B - actual.B) <= tolerance,
            $"expected about {expected.ToHex()}, got #{actual.R:X2}{actual.G:X2}{actual.B:X2}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Gallery_draws_a_full_picture_with_widgets_where_their_anchors_put_them(int w, int h)
    {
        var px = Render(w, h, $"gallery-{w}x{h}.png");

        // Not blank: many distinct colours and no single colour covering most of the frame.
        var counts = px.GroupBy(c => c.PackedValue).Select(g => g.Count()).OrderDescending().ToList();
        Assert.True(counts.Count > 500, $"only {counts.Count} colours");
        Assert.True(counts[0] < px.Length / 2, "one colour covers half the frame");

        // Positions below are in 1920-wide canvas units; at 1280 pixels the scale is 0.667.
        float s = w / 1920f;
        // Menu panel: left-middle anchor, pivot (0, 0.5), at (40, 70), 620x660; the button hangs from its top centre.
        var quick = GameObject.Find("QuickPlayButton")!.GetComponent<RectTransform>()!;
        var r = quick.ScreenRect;
        // The panel starts at 40 and the button is centred in it: 40 + (620 - 520) / 2 = 90.
        // Vertically the panel's bottom is 540 + 70 - 330 = 280.
        Assert.Equal(90 * s, r.X, 0.5f);
        Assert.Equal((280 + 660 - 104 - 96) * s, r.Y, 0.5f);
        Assert.Equal(520 * s, r.Width, 0.5f);
        // Samples 20 units in from the left edge, away from whatever is drawn at the button's
        // middle.
        AssertNear(GalleryPalette.Yolk, At(px, w, h, new Vector2(r.X + 20 * s, r.Center.Y)));

        // The dash button is anchored at the bottom centre, 110 to the right.
        var dash = GameObject.Find("DashButton")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal((960 + 110) * s, dash.Center.X, 0.5f);
        Assert.Equal(40 * s, dash.Y, 0.5f);
        AssertNear(GalleryPalette.Teal, At(px, w, h, new Vector2(dash.Center.X, dash.Y + 20 * s)));

        // The results list is anchored to the right edge.
        var list = GameObject.Find("ResultsScroll")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(w - 40 * s, list.XMax, 0.5f);
    }

    [Fact]
    public void Text_in_English_and_Japanese_puts_ink_inside_its_rectangle()
    {
        var px = Render(1280, 720, "gallery-text.png");
        var text = GameObject.Find("WrappedText")!.GetComponent<Text>()!;
        // The layout is asked for at the same scale the picture was drawn with, so its line breaks
        // are those on screen.
        var layout = text.GetLayout(1280 / 1920f);
        Assert.True(layout.Lines.Count >= 2, "the paragraph should wrap");
        var r = text.RectTransform.ScreenRect;
        int ink = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                var c = At(px, 1280, 720, new Vector2(x, y));
                // Counts a pixel as ink when red and green are both low; lighter background and
                // softly blended glyph edges drop out.
                if (c.R < 120 && c.G < 90) ink++;
            }
        Assert.True(ink > 500, $"only {ink} dark pixels of text");
    }
}
