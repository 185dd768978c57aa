using System.Numerics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop.Tests;

/// <summary>World pictures covered by opaque pictures drawn after them leave those rows out, and the frame looks the same.</summary>
[Collection(GraphicsCollection.NAME)]
public sealed class WorldOcclusionTests(GraphicsFixture gfx) : EngineTest
{
    private const int W = 320, H = 180;

    // A 16x16 picture, one colour a row; alpha per row from the function.
    private static Sprite Picture(string name, Func<int, Color> row)
    {
        var px = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                var c = row(y);
                int i = (y * 16 + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = ((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
            }
        return new Sprite(name, Texture.FromPixels(name, 16, 16, px), new RectF(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 16f);
    }

    private static SpriteRenderer Place(Sprite sprite, int order, Vector2 at, Vector2 size)
    {
        var go = new GameObject(sprite.Name);
        go.Transform.Position = new Vector3(at, 0f);
        go.Transform.LocalScale = new Vector3(size, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
        return sr;
    }

    private XColor[] Render()
    {
        gfx.Host.Renderer.RenderFrame(W, H); // textures reach the device on their first draw; only then can they cover
        return Screenshot.ReadPixels(gfx.Host.Renderer.RenderFrame(W, H));
    }

    [Fact]
    public void A_sky_behind_hills_and_land_is_cut_where_they_cover_it_and_shows_through_the_gap_between_two_hills()
    {
        new GameObject("Cam").AddComponent<Camera>().OrthographicSize = 2; // 4 units tall, 45 px a unit
        // Sky: a gradient from light to dark blue, opaque, larger than the view.
        Place(Picture("sky", y => new Color(0.2f, 0.4f + y * 0.03f, 1f)), 0, Vector2.Zero, new Vector2(8f, 6f));
        // Hills: six clear rows, one half-clear, then opaque green; two copies with a 0.2-unit gap between them.
        var hill = Picture("hill", y => y < 6 ? new Color(0f, 0f, 0f, 0f) : y == 6 ? new Color(0.1f, 0.8f, 0.1f, 0.5f) : new Color(0.1f, 0.6f + y * 0.01f, 0.1f));
        var hills = new[] { Place(hill, 1, new Vector2(-1.6f, -1f), new Vector2(3f, 3f)), Place(hill, 1, new Vector2(1.6f, -1f), new Vector2(3f, 3f)) };
        // Land: opaque brown below the hills' tops, wider than the view.
        var land = Place(Picture("land", _ => new Color(0.55f, 0.35f, 0.15f)), 2, new Vector2(0f, -2.2f), new Vector2(10f, 1.4f));
        Frame();

        var cut = Render();
        long hidden = gfx.Host.Renderer.LastHiddenPixels;
        // Nearly opaque is not opaque: nothing is left out, and the colours are within a step of the same.
        foreach (var sr in hills.Append(land)) sr.Color = new Color(1f, 1f, 1f, 0.999f);
        var whole = Render();

        Assert.True(hidden > W * H / 10, $"only {hidden} pixels were left out");
        Assert.Equal(0, gfx.Host.Renderer.LastHiddenPixels);
        int differ = 0;
        for (int i = 0; i < cut.Length; i++)
            if (Math.Max(Math.Abs(cut[i].R - whole[i].R), Math.Max(Math.Abs(cut[i].G - whole[i].G), Math.Abs(cut[i].B - whole[i].B))) > 2) differ++;
        Assert.Equal(0, differ);
        // In the gap between the hills, below their tops and above the land, the sky is there.
        var gap = cut[(H / 2 + 40) * W + W / 2];
        Assert.True(gap.B > 200 && gap.R < 80, $"gap is #{gap.R:X2}{gap.G:X2}{gap.B:X2}");
    }

    [Fact]
    public void Rows_opaque_from_edge_to_edge_are_found_once_the_texture_is_known()
    {
        var textures = gfx.Host.Renderer.Textures;
        var hill = Picture("rows", y => y is >= 3 and < 12 ? Color.White : new Color(1f, 1f, 1f, 0.5f));
        Assert.Equal((0, 0), textures.OpaqueRows(hill)); // not on the device yet: no claim
        textures.Get(hill.Texture);
        Assert.Equal((3, 12), textures.OpaqueRows(hill));
        var solid = Picture("solid", _ => Color.White);
        textures.Get(solid.Texture);
        Assert.Equal((0, 16), textures.OpaqueRows(solid));
    }

    private static readonly Color Clear = new(0f, 0f, 0f, 0f);

    [Fact]
    public void Rows_clear_at_the_top_and_bottom_are_counted_once_the_texture_is_known()
    {
        var textures = gfx.Host.Renderer.Textures;
        foreach (var (name, row, expected) in new (string, Func<int, Color>, (int, int))[]
        {
            ("clear-top", y => y < 5 ? Clear : Color.White, (5, 0)),
            ("clear-both", y => y is < 2 or >= 13 ? Clear : new Color(1f, 1f, 1f, 0.5f), (2, 3)),
            ("clear-middle", y => y == 7 ? Clear : Color.White, (0, 0)),
            ("clear-all", _ => Clear, (0, 0)),
        })
        {
            var sprite = Picture(name, row);
            Assert.Equal((0, 0), textures.ClearRows(sprite)); // not on the device yet: no claim
            textures.Get(sprite.Texture);
            Assert.Equal(expected, textures.ClearRows(sprite));
        }
        // 5x9, a size that is no whole number of 32-pixel words: clear but for the top row's last pixel and the
        // first pixel of the row above the bottom one.
        var px = new byte[5 * 9 * 4];
        px[(0 * 5 + 4) * 4 + 3] = 255;
        px[(7 * 5 + 0) * 4 + 3] = 1;
        var odd = new Sprite("odd", Texture.FromPixels("odd", 5, 9, px), new RectF(0, 0, 5, 9), new Vector2(0.5f, 0.5f), 16f);
        textures.Get(odd.Texture);
        Assert.Equal((0, 1), textures.ClearRows(odd));
    }

    [Fact]
    public void A_picture_drawn_without_its_clear_rows_looks_the_same_with_its_soft_edges()
    {
        new GameObject("Cam").AddComponent<Camera>().OrthographicSize = 2;
        Place(Picture("sky", y => new Color(0.2f, 0.4f + y * 0.03f, 1f)), 0, Vector2.Zero, new Vector2(8f, 6f));
        // Five clear rows, a faint one, the body, a faint one and three clear rows; a texel is about nine pixels,
        // so filtering spreads each faint row over the pixels around it. A soft body blends, an opaque one is banded.
        foreach (float body in new[] { 0.7f, 1f })
        {
            Color Row(int y) => y is < 5 or >= 13 ? Clear : y is 5 or 12 ? new Color(0.1f, 0.8f, 0.1f, 0.3f) : new Color(0.1f, 0.6f, 0.1f, body);
            var sr = Place(Picture($"soft-{body}", Row), 1, new Vector2(0.13f, 0.07f), new Vector2(3.3f, 3.3f));
            Frame();
            var trimmed = Render();
            // The same picture with its clear rows at the faintest alpha instead: nothing of it may be left out.
            sr.Sprite = Picture($"faint-{body}", y => Row(y).A == 0 ? new Color(0f, 0f, 0f, 1f / 255f) : Row(y));
            var whole = Render();
            int differ = 0;
            for (int i = 0; i < trimmed.Length; i++)
                if (Math.Max(Math.Abs(trimmed[i].R - whole[i].R), Math.Max(Math.Abs(trimmed[i].G - whole[i].G), Math.Abs(trimmed[i].B - whole[i].B))) > 2) differ++;
            Assert.Equal(0, differ);
            // The faint top row shows (the picture's top is at y 12.6, a texel 9.3 pixels): less blue than the sky beside it.
            XColor edge = trimmed[63 * W + W / 2], sky = trimmed[63 * W + 20];
            Assert.True(edge.B < sky.B - 40, $"edge #{edge.R:X2}{edge.G:X2}{edge.B:X2}, sky #{sky.R:X2}{sky.G:X2}{sky.B:X2}");
            GameObject.Destroy(sr.GameObject);
            Frame();
        }
    }
}
