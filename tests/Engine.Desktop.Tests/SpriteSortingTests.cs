/*
 * Checks the order in which world renderers are drawn and where their pixels land. Most tests
 * place a camera and sprites or text, step a frame, render a small picture and sample it by index,
 * row * width + column. The sorting group test needs no picture and compares the list from
 * RenderOrder.Collect instead. The camera's orthographic size is half the visible height, which
 * gives the pixels per unit behind the sampled positions.
 */
using System.Numerics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop.Tests;

[Collection(GraphicsCollection.NAME)]
public sealed class SpriteSortingTests(GraphicsFixture gfx) : EngineTest
{
    /// <summary>
    /// Makes a one-unit square: 4x4 white pixels at 4 pixels a unit. White lets the renderer's
    /// colour come through unchanged.
    /// </summary>
    private static SpriteRenderer Square(string name, Color color, int order, string layer = SortingLayer.DEFAULT, Transform? parent = null, float x = 0)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = new Vector3(x, 0, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(Texture.FromPixels(name, 4, 4, Enumerable.Repeat((byte)255, 64).ToArray()), 4);
        sr.Color = color;
        sr.SortingOrder = order;
        sr.SortingLayerName = layer;
        return sr;
    }

    [Fact]
    public void Higher_order_in_layer_draws_on_top_whatever_the_creation_order()
    {
        new GameObject("Cam").AddComponent<Camera>().OrthographicSize = 2;
        // The front square is created first, so drawing in creation order would leave blue on top
        // and fail.
        Square("front", Color.Red, 5);
        Square("back", Color.Blue, 1);
        Frame();
        var px = Screenshot.ReadPixels(gfx.Host.Renderer.RenderFrame(64, 64));
        // Size 2 shows 4 units in 64 pixels, 16 a unit, so both squares cover the 16 pixels around
        // the centre.
        var centre = px[32 * 64 + 32];
        Assert.True(centre.R > 200 && centre.B < 50, $"centre is #{centre.R:X2}{centre.G:X2}{centre.B:X2}");
    }

    [Fact]
    public void A_sorting_group_ranks_its_members_at_the_group_order()
    {
        var group = new GameObject("Group");
        group.AddComponent<SortingGroup>().SortingOrder = 0;
        // The group's order 0 stands in for the member's own 100 against outside renderers, so
        // inner comes before loose at 5.
        var inner = Square("inner", Color.Red, 100, parent: group.Transform);
        var loose = Square("loose", Color.Blue, 5);
        var bg = Square("bg", Color.Green, 0, "Background");
        // The layer outranks the order: -50 in Foreground still comes after 5 in the default
        // layer.
        var fg = Square("fg", Color.White, -50, "Foreground");
        Frame();
        var order = RenderOrder.Collect(Renderer.All);
        Assert.Equal(new Renderer[] { bg, inner, loose, fg }, order);
    }

    [Fact]
    public void Flipped_sprite_mirrors_its_picture()
    {
        // Size 1 shows 2 units in 64 pixels, so the 2x1 sprite fills the width and column 20 lies
        // in its left half.
        new GameObject("Cam").AddComponent<Camera>().OrthographicSize = 1;
        var px = new byte[2 * 1 * 4] { 255, 0, 0, 255, 0, 0, 255, 255 }; // red left, blue right
        var go = new GameObject("flip");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(Texture.FromPixels("rb", 2, 1, px), 1);
        sr.FlipX = true;
        Frame();
        var shot = Screenshot.ReadPixels(gfx.Host.Renderer.RenderFrame(64, 64));
        var left = shot[32 * 64 + 20];
        Assert.True(left.B > 200 && left.R < 60, "the left half should be blue when flipped");
    }

    [Fact]
    public void World_text_draws_centred_on_its_transform()
    {
        // Measures the text with the renderer's own fonts, so that centring matches the glyphs
        // that are drawn.
        TextMeasure.Current = gfx.Host.Renderer.Fonts;
        new GameObject("Cam").AddComponent<Camera>().BackgroundColor = Color.Black;
        var label = new GameObject("label").AddComponent<WorldText>();
        label.Value = "ひよこ";
        label.FontSize = 1f;
        label.Transform.Position = new Vector3(2, 0, 0);
        Frame();
        var px = Screenshot.ReadPixels(gfx.Host.Renderer.RenderFrame(200, 100));
        // Camera size 5: 10 px per unit, so the label is centred at x = 100 + 20.
        var lit = Enumerable.Range(0, px.Length).Where(i => px[i].R > 128).Select(i => (x: i % 200, y: i / 200)).ToList();
        Assert.NotEmpty(lit);
        Assert.InRange(lit.Average(p => p.x), 112, 128);
        Assert.InRange(lit.Average(p => p.y), 44, 56);
    }

    [Fact]
    public void A_tiled_sprite_fills_its_size_and_no_more()
    {
        new GameObject("Cam").AddComponent<Camera>().BackgroundColor = Color.Black;
        var sr = Square("tiles", Color.White, 0);
        // Bytes 0 and 3 of each pixel are 255, which gives opaque red. The sprite is one unit
        // wide, so a width of 3.5 cannot be filled by whole tiles alone.
        sr.Sprite = Sprite.Create(Texture.FromPixels("red", 4, 4, Enumerable.Range(0, 64).Select(i => i % 4 == 0 ? (byte)255 : i % 4 == 3 ? (byte)255 : (byte)0).ToArray()), 4);
        sr.DrawMode = SpriteDrawMode.Tiled;
        sr.Size = new Vector2(3.5f, 1f); // pivot centre: x from -1.75 to 1.75, y from -0.5 to 0.5
        Frame();
        var px = Screenshot.ReadPixels(gfx.Host.Renderer.RenderFrame(200, 100)); // 10 px per unit
        // Turns world units into a pixel. Rows run downwards, so y is subtracted: (0, 0.4) is row
        // 46, column 100.
        bool Red(float wx, float wy) => px[(int)(50 - wy * 10) * 200 + (int)(100 + wx * 10)].R > 200;
        Assert.True(Red(-1.6f, 0) && Red(0, 0.4f) && Red(1.6f, -0.4f));
        // These points lie 0.2 units, or 2 pixels, outside each edge.
        Assert.False(Red(-1.95f, 0) || Red(1.95f, 0) || Red(0, 0.7f) || Red(0, -0.7f));
    }
}
