/*
 * Checks that the renderer's texture store calls a sprite opaque only after Get has loaded its
 * texture, and then judges just the pixels inside the sprite's own rectangle.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

[Collection(GraphicsCollection.NAME)]
public sealed class OpaqueSpriteTests(GraphicsFixture gfx) : EngineTest
{
    [Fact]
    public void A_frame_counts_as_opaque_only_once_its_texture_is_known_and_every_pixel_in_it_is()
    {
        // 4x2: the left 2x2 solid, the right 2x2 with one half-transparent pixel.
        var px = Enumerable.Repeat((byte)255, 4 * 2 * 4).ToArray();
        // Row 0, column 3, alpha byte: index 15. This pixel lies in right and whole but not in
        // left.
        px[(0 * 4 + 3) * 4 + 3] = 128;
        var texture = Texture.FromPixels("halves", 4, 2, px);
        var left = new Sprite("left", texture, new RectF(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 100);
        var right = new Sprite("right", texture, new RectF(2, 0, 2, 2), new Vector2(0.5f, 0.5f), 100);
        var whole = new Sprite("whole", texture, new RectF(0, 0, 4, 2), new Vector2(0.5f, 0.5f), 100);
        var textures = gfx.Host.Renderer.Textures;

        Assert.False(textures.IsOpaque(left)); // not on the device yet: no claim
        textures.Get(texture);
        Assert.True(textures.IsOpaque(left));
        Assert.False(textures.IsOpaque(right));
        Assert.False(textures.IsOpaque(whole));
        // A rectangle beyond the 4x2 texture holds no known pixels, so it does not count as
        // opaque.
        Assert.False(textures.IsOpaque(new Sprite("outside", texture, new RectF(8, 8, 2, 2), Vector2.Zero, 100)));
    }
}
