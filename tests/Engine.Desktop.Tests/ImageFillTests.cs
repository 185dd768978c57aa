/*
 * Renders one image at a time on a 200x200 screen and checks single pixels to see how much of it
 * was drawn. Draw sets up the canvas and a red image that covers it, lets the test change the
 * image, then steps a frame and reads the picture back. The canvas reference size equals the
 * screen, so one canvas unit is one pixel and test points can be written directly. Points count y
 * from the bottom, and Red flips them to the stored row order.
 */
using System.Numerics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop.Tests;

[Collection(GraphicsCollection.NAME)]
public sealed class ImageFillTests(GraphicsFixture gfx) : EngineTest
{
    /// <summary>
    /// The setup runs before the frame step, so its changes are in the picture returned. Each call
    /// adds another canvas to the scene.
    /// </summary>
    private XColor[] Draw(Action<Image> setup)
    {
        Screen.Width = 200;
        Screen.Height = 200;
        var canvas = UIBuilder.CreateCanvas();
        canvas.ReferenceResolution = new Vector2(200, 200);
        var img = UIBuilder.CreateImage(canvas.Transform, "img", Vector2.Zero, new Vector2(200, 200), Vector2.Zero, Color.Red);
        setup(img);
        Frame();
        return Screenshot.ReadPixels(gfx.Host.Renderer.RenderFrame(200, 200));
    }

    /// <summary>Whether the pixel at (x, y) from the bottom-left is red.</summary>
    private static bool Red(XColor[] px, int x, int y) => px[(199 - y) * 200 + x] is { R: > 200, G: < 50 };

    /// <summary>
    /// The radial rows show the direction: a quarter fills the top right, and three quarters leave
    /// only the top left empty, so it runs clockwise from the top. Points sit well inside their
    /// areas to avoid the blended edge.
    /// </summary>
    [Theory]
    // method, amount, from end, points expected red, points expected empty
    [InlineData(FillMethod.Horizontal, 0.5f, false, "20,100", "180,100")]
    [InlineData(FillMethod.Horizontal, 0.5f, true, "180,100", "20,100")]
    [InlineData(FillMethod.Vertical, 0.25f, false, "100,20", "100,100")]
    [InlineData(FillMethod.Radial360, 0.25f, false, "150,150", "50,150;150,50;50,50")]
    [InlineData(FillMethod.Radial360, 0.75f, false, "150,150;150,50;50,50", "50,150")]
    public void Filled_images_show_only_their_share(FillMethod method, float amount, bool fromEnd, string filled, string empty)
    {
        var px = Draw(img =>
        {
            img.Type = ImageType.Filled;
            img.FillMethod = method;
            img.FillAmount = amount;
            img.FillFromEnd = fromEnd;
        });
        foreach (var (x, y) in Points(filled)) Assert.True(Red(px, x, y), $"({x},{y}) should be filled");
        foreach (var (x, y) in Points(empty)) Assert.False(Red(px, x, y), $"({x},{y}) should be empty");
    }

    [Fact]
    public void Nine_slice_corners_keep_their_size_when_the_image_stretches()
    {
        // 8x8 sprite: a 2-pixel red frame around a blue middle, border 2 on every side.
        var pixels = new byte[8 * 8 * 4];
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                // Columns and rows 0, 1, 6 and 7 form the frame. It is symmetric, so the row order
                // of the texture does not matter.
                bool edge = x < 2 || y < 2 || x > 5 || y > 5;
                int i = (y * 8 + x) * 4;
                pixels[i] = edge ? (byte)255 : (byte)0;
                pixels[i + 2] = edge ? (byte)0 : (byte)255;
                pixels[i + 3] = 255;
            }
        var sprite = Sprite.Create(Texture.FromPixels("frame", 8, 8, pixels), 100, new Vector4(2, 2, 2, 2));
        var px = Draw(img =>
        {
            img.Sprite = sprite;
            img.Type = ImageType.Sliced;
            // White leaves the sprite's own colours unchanged; the red set by Draw would hide the
            // blue middle.
            img.Color = Color.White;
        });
        // Borders stay 2 canvas units (= 2 px here) wide; the middle stretches.
        Assert.True(Red(px, 0, 100) && Red(px, 100, 199));
        // Plain stretching would make the 2-pixel frame 2 * 200 / 8 = 50 pixels wide, and x = 5
        // would still be red.
        Assert.False(Red(px, 5, 100));
        Assert.True(px[100 * 200 + 100].B > 200);
    }

    [Fact]
    public void A_fade_group_multiplies_the_alpha_of_everything_below_it_and_tweens_drive_it()
    {
        // Taken out of the setup so that the tween below can drive the same group.
        CanvasGroup? group = null;
        var px = Draw(img =>
        {
            group = img.GameObject.AddComponent<CanvasGroup>();
            group.Alpha = 0.5f;
            img.Color = Color.Red with { A = 0.8f };
        });
        // Over the black clear colour: 255 * 0.8 * 0.5.
        Assert.InRange(px[100 * 200 + 100].R, 96, 108);
        // The tween lasts 6 frames of 1/60 s; stepping 10 makes sure it has ended, so alpha can be
        // compared with exactly 0.
        Tweens.Alpha(group!, group!, 0f, 0.1f);
        Frame(10);
        Assert.Equal(0f, group!.Alpha);
        // Renders the existing scene again; calling Draw would add a second, unfaded image.
        px = Screenshot.ReadPixels(gfx.Host.Renderer.RenderFrame(200, 200));
        Assert.True(px[100 * 200 + 100].R < 5);
    }

    /// <summary>
    /// Reads "150,50;50,50" as the points (150, 50) and (50, 50).
    /// </summary>
    private static IEnumerable<(int, int)> Points(string s) =>
        s.Split(';').Select(p => p.Split(',')).Select(a => (int.Parse(a[0]), int.Parse(a[1])));
}
