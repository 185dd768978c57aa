using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Engine.Desktop.Tests;

/// <summary>
/// Blue-first storage must not show: pixels go in and come out in MonoGame's order, and a picture drawn
/// from such a texture into such a target (blended over what is there) has every channel where it was.
/// </summary>
[Collection(GraphicsCollection.NAME)]
public sealed class BlueFirstStorageTests(GraphicsFixture gfx) : EngineTest
{
    private static readonly XColor[] s_pixels =
    {
        new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(10, 20, 30, 255),
        new(200, 100, 50, 255), new(0, 0, 0, 0), new(64, 32, 16, 128), new(255, 255, 255, 255),
    };

    [Fact]
    public void Pixels_read_back_and_draw_with_every_channel_in_its_place()
    {
        var device = gfx.Host.GraphicsDevice;
        int before = BlueFirstStorage.Count;
        using var texture = BlueFirstStorage.Texture(device, 4, 2, s_pixels);
        using var target = BlueFirstStorage.Target(device, 4, 2);
        Assert.Equal(before + 2, BlueFirstStorage.Count); // both took the blue-first storage on this driver

        var read = new XColor[8];
        texture.GetData(read);
        Assert.Equal(s_pixels, read);

        // Drawn 1:1 over a mid grey: opaque texels replace it, the clear one keeps it, the half one mixes (premultiplied).
        using var batch = new SpriteBatch(device);
        device.SetRenderTarget(target);
        device.Clear(new XColor(100, 100, 100, 255));
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
        batch.Draw(texture, new XRect(0, 0, 4, 2), XColor.White);
        batch.End();
        device.SetRenderTarget(null);
        var drawn = new XColor[8];
        target.GetData(drawn);
        for (int i = 0; i < 8; i++)
        {
            var p = s_pixels[i];
            var want = p.A switch
            {
                255 => p,
                0 => new XColor(100, 100, 100, 255),
                _ => new XColor(p.R + 100 * (255 - p.A) / 255, p.G + 100 * (255 - p.A) / 255, p.B + 100 * (255 - p.A) / 255, 255),
            };
            Assert.True(Math.Abs(want.R - drawn[i].R) <= 1 && Math.Abs(want.G - drawn[i].G) <= 1 && Math.Abs(want.B - drawn[i].B) <= 1,
                $"pixel {i}: {drawn[i]}, expected {want}");
        }
    }
}
