/*
 * Checks the arithmetic that places UI rectangles, scales the canvas and breaks text into lines
 * and coloured runs. Nothing is rendered: the tests compare computed rectangles, runs and line
 * heights. Text is measured with ApproximateTextMeasurer, whose fixed character widths make the
 * expected breaks work out by hand, without real fonts.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public sealed class LayoutTests : EngineTest
{
    /// <summary>
    /// In the first row the anchor (500, 250) plus the position gives the pivot point (510, 270),
    /// and going back half of 100x50 gives (460, 245). Where the anchors differ, the size is added
    /// to the span between them: in the third row the width is 1000 - 20 = 980.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, position, size -> expected rect in a 1000x500 parent at (0, 0)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10, 20, 100, 50, 460, 245, 100, 50)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 40, -30, 200, 60, 40, 410, 200, 60)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 980, 460)]
    [InlineData(1f, 0f, 1f, 1f, 1f, 0.5f, -10, 0, 300, -100, 690, 50, 300, 400)]
    public void Anchors_pivot_and_offsets_place_the_rectangle(float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var rt = new GameObject("r").AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(aminX, aminY);
        rt.AnchorMax = new Vector2(amaxX, amaxY);
        rt.Pivot = new Vector2(pivX, pivY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        Assert.Equal(new RectF(x, y, w, h), rt.Compute(new RectF(0, 0, 1000, 500)));
    }

    /// <summary>
    /// The scale is the geometric mean of width / 1920 and height / 1080: 1920x540 gives sqrt(1 *
    /// 0.5) = 0.7071.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(1920, 540, 0.7071f)]
    public void The_canvas_scales_from_the_reference_resolution(int w, int h, float scale)
    {
        Screen.Width = w;
        Screen.Height = h;
        var canvas = UIBuilder.CreateCanvas();
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        var r = canvas.GetComponent<RectTransform>()!.CanvasRect;
        Assert.Equal(w / scale, r.Width, 1);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_between_japanese_characters_and_keeps_long_words_whole()
    {
        var m = new ApproximateTextMeasurer(); // 0.55 em per Latin character, 1 em per wide one
        // At size 10 a Latin character is 5.5 wide. "aa bb" takes 27.5 of the 40, while
        // "extraordinarily" takes 82.5 and still stays unbroken on a line of its own.
        var latin = TextLayout.Build("aa bb extraordinarily cc", false, Color.White, "", 10, 40, measurer: m);
        Assert.Equal(new[] { "aa bb", "extraordinarily", "cc" }, latin.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
        // Three characters of width 10 fit in 35, so the seven split into 3, 3 and 1.
        var japanese = TextLayout.Build("たまごを持って", false, Color.White, "", 10, 35, measurer: m);
        Assert.Equal(new[] { "たまご", "を持っ", "て" }, japanese.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
    }

    [Fact]
    public void Rich_text_colour_tags_colour_their_runs_and_unknown_tags_stay_as_text()
    {
        // A closing tag goes back to the colour of the tag around it, so d is red again and e is
        // white.
        var layout = TextLayout.Build("a<color=#ff0000>b<color=blue>c</color>d</color>e <x>", true, Color.White, "", 10, float.PositiveInfinity,
            measurer: new ApproximateTextMeasurer());
        var runs = layout.Lines.Single().Runs;
        Assert.Equal(new[] { "a", "b", "c", "d", "e <x>" }, runs.Select(r => r.Text));
        Assert.Equal(new[] { Color.White, Color.Red, Color.Blue, Color.Red, Color.White }, runs.Select(r => r.Color));
        // Stripping removes the tags but keeps the line break between them.
        Assert.Equal("ab\nc", TextLayout.StripTags("a<b>b</b>\n<color=red>c</color>"));
    }

    [Fact]
    public void A_scaled_element_shrinks_about_its_pivot_with_its_children_and_their_text()
    {
        TextMeasure.Current = new ApproximateTextMeasurer();
        var canvas = UIBuilder.CreateCanvas();
        var panel = UIBuilder.CreateRect(canvas.Transform, "panel", new Vector2(0.5f, 0.5f), new Vector2(400, 200), Vector2.Zero);
        var text = UIBuilder.CreateText(panel.Transform, "t", "Hi", 40, Color.White);
        float before = text.GetLayout(1f).LineHeight;
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Unscaled, the panel is 400x200 about (960, 540). At half scale it is 200x100 about the
        // same point, so it starts at (860, 490).
        Assert.Equal(new RectF(860, 490, 200, 100), panel.CanvasRect);
        Assert.Equal(new RectF(860, 490, 200, 100), text.RectTransform.CanvasRect);
        Assert.Equal(before / 2, text.GetLayout(1f).LineHeight, 3);
    }
}
