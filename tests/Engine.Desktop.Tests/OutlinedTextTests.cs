using System.Numerics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop.Tests;

[Collection(GraphicsCollection.NAME)]
public sealed class OutlinedTextTests(GraphicsFixture gfx) : EngineTest
{
    private const int W = 320, H = 180;

    private (Text text, CanvasGroup fade) Build()
    {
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
    private static bool IsOutline(XColor c) => c.R is > 50 and < 110 && c.G < 70 && c.B < 40;

    [Fact]
    public void Outlined_text_is_drawn_once_into_its_picture_and_shown_from_it_until_it_changes()
    {
        var (text, fade) = Build();
        var textures = gfx.Host.Renderer.TextTextures;
        int made = textures.RenderCount;
        var first = Render();
        Assert.Equal(made + 1, textures.RenderCount);
        // White glyphs ringed by the brown outline on the blue back.
        Assert.True(Count(first, IsFill) > 300, "no fill");
        Assert.True(Count(first, IsOutline) > 300, "no outline");

        for (int i = 0; i < 3; i++) Assert.Equal(first, Render());
        fade.Alpha = 0.5f;
        var faded = Render();
        Assert.Equal(made + 1, textures.RenderCount);
        Assert.Equal(0, Count(faded, IsFill));

        fade.Alpha = 1f;
        text.Value = "EGGS";
        Assert.True(Count(Render(), IsFill) > Count(first, IsFill));
        Assert.Equal(made + 2, textures.RenderCount);

        GameObject.Destroy(text.GameObject);
        Frame();
        Render();
        Assert.Null(textures.Get(text));
    }
}
