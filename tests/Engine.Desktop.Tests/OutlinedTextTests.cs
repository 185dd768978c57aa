/*
 * Checks when outlined UI text is drawn into a cached picture and when it is drawn directly. Build
 * sets up a label on a blue back, Render draws a frame and reads its pixels, and the colour tests
 * count fill and outline pixels in it. RenderCount on the renderer's TextTextures tells whether a
 * frame made a new picture or reused one. Unchanged text keeps its picture, text changed in
 * consecutive frames goes without, and text that settles gets one again.
 */
using System.Numerics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop.Tests;

[Collection(GraphicsCollection.NAME)]
public sealed class OutlinedTextTests(GraphicsFixture gfx) : EngineTest
{
    private const int W = 320, H = 180;

    private (Text text, CanvasGroup fade) Build()
    {
        // 320x180 is a sixth of 1920x1080, so the text of size 200 comes out about 33 pixels high
        // and its outline 3 pixels wide.
        Screen.Width = W;
        Screen.Height = H;
        var canvas = UIBuilder.CreateCanvas();
        var back = UIBuilder.CreateImage(canvas.Transform, "back", Vector2.Zero, new Vector2(1920, 1080), Vector2.Zero, new Color(0.2f, 0.4f, 0.9f));
        var fade = back.GameObject.AddComponent<CanvasGroup>();
        var text = UIBuilder.CreateText(back.Transform, "label", "EGG", 200, Color.White);
        text.RectTransform.AnchoredPosition = new Vector2(560, 400);
        text.RectTransform.SizeDelta = new Vector2(800, 300);
        text.OutlineColor = new Color(0.3f, 0.15f, 0.05f);
        text.OutlineWidth = 18;
        return (text, fade);
    }

    private XColor[] Render() => Screenshot.ReadPixels(gfx.Host.Renderer.RenderFrame(W, H));

    private static int Count(XColor[] px, Func<XColor, bool> match) => px.Count(match);
    private static bool IsFill(XColor c) => c.R > 230 && c.G > 230 && c.B > 230;
    /// <summary>
    /// The outline colour is about (77, 38, 13) in bytes, inside these bounds. The back, about (51,
    /// 102, 230), fails on green and blue.
    /// </summary>
    private static bool IsOutline(XColor c) => c.R is > 50 and < 110 && c.G < 70 && c.B < 40;

    [Fact]
    public void Outlined_text_is_drawn_once_into_its_picture_and_shown_from_it_until_it_changes()
    {
        var (text, fade) = Build();
        var textures = gfx.Host.Renderer.TextTextures;
        // The renderer comes from the fixture and may have drawn text before, so the count is
        // compared with this starting value and not with zero.
        int made = textures.RenderCount;
        var first = Render();
        Assert.Equal(made + 1, textures.RenderCount);
        // White glyphs ringed by the brown outline on the blue back.
        Assert.True(Count(first, IsFill) > 300, "no fill");
        Assert.True(Count(first, IsOutline) > 300, "no outline");

        for (int i = 0; i < 3; i++) Assert.Equal(first, Render());
        // Fading reuses the picture, so the count stays. At half alpha the white blends with what
        // lies behind it and drops below the fill bounds.
        fade.Alpha = 0.5f;
        var faded = Render();
        Assert.Equal(made + 1, textures.RenderCount);
        Assert.Equal(0, Count(faded, IsFill));

        fade.Alpha = 1f;
        // New text needs a new picture, and the fourth letter adds white pixels.
        text.Value = "EGGS";
        Assert.True(Count(Render(), IsFill) > Count(first, IsFill));
        Assert.Equal(made + 2, textures.RenderCount);

        GameObject.Destroy(text.GameObject);
        Frame();
        Render();
        Assert.Null(textures.Get(text));
    }

    [Fact]
    public void A_text_that_changes_every_frame_is_drawn_without_a_picture_and_gets_one_again_once_it_keeps_still()
    {
        var (text, _) = Build();
        var textures = gfx.Host.Renderer.TextTextures;
        text.Value = "0:01";
        Render();
        // Taken after the first render, so that only what the second change causes is counted.
        int made = textures.RenderCount;
        text.Value = "0:02"; // changed in two frames running, like a race clock
        var direct = Render();
        Assert.Equal(made, textures.RenderCount);
        Assert.True(textures.IsVolatile(text));
        Assert.Null(textures.Get(text));
        Assert.True(Count(direct, IsFill) > 100, "no fill");
        Assert.True(Count(direct, IsOutline) > 300, "no outline");

        // Forty unchanged frames are enough to end the volatile state, and exactly one picture is
        // made during them.
        for (int i = 0; i < 40; i++) Render();
        Assert.False(textures.IsVolatile(text));
        Assert.Equal(made + 1, textures.RenderCount);
        // Drawn either way, the text looks the same (the picture sits on whole pixels: edges may move by a fraction).
        var picture = Render();
        int differ = 0;
        for (int i = 0; i < picture.Length; i++)
            if (Math.Max(Math.Abs(picture[i].R - direct[i].R), Math.Max(Math.Abs(picture[i].G - direct[i].G), Math.Abs(picture[i].B - direct[i].B))) > 24) differ++;
        // Fewer than 2 % of the pixels, 1152 of 57600, may be off by more than 24 in a channel.
        Assert.True(differ < picture.Length / 50, $"{differ} pixels differ");
    }
}
