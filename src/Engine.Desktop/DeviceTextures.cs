using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Engine.Desktop;

/// <summary>
/// Turns engine textures into device textures on first use (premultiplied alpha); bad data becomes the
/// placeholder. Decoding a PNG (or painting a deferred texture) can start ahead on a worker thread with
/// <see cref="Prepare"/>, so the first frame that draws it only uploads the pixels.
/// </summary>
public sealed class DeviceTextures(GraphicsDevice device)
{
    private readonly Dictionary<Texture, Task<byte[]>> m_decoding = new();

    /// <summary>Starts decoding or painting the texture's pixels in the background; nothing when it is on the device already.</summary>
    public void Prepare(Texture texture)
    {
        if (texture.NativeHandle is Texture2D t && !t.IsDisposed) return;
        if (texture.Png is { } png)
        {
            if (!m_decoding.ContainsKey(texture)) m_decoding[texture] = Task.Run(() => DecodePremultiplied(png));
        }
        else texture.Prepare();
    }

    public Texture2D Get(Texture texture)
    {
        if (texture.NativeHandle is Texture2D t && !t.IsDisposed) return t;
        Texture2D created;
        try { created = Create(texture); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError($"Texture {texture.Name} cannot be decoded ({e.Message}); using a placeholder");
            texture.BecomePlaceholder();
            created = Create(texture);
        }
        texture.NativeHandle = created;
        return created;
    }

    private Texture2D Create(Texture texture)
    {
        byte[] data;
        if (texture.Png is { } png)
        {
            data = m_decoding.Remove(texture, out var decoding) ? decoding.GetAwaiter().GetResult() : DecodePremultiplied(png);
        }
        else
        {
            var px = texture.Pixels!;
            data = new byte[px.Length];
            for (int i = 0; i < px.Length; i += 4) Premultiply(px, data, i);
        }
        var tex = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        tex.SetData(data);
        return tex;
    }

    /// <summary>RGBA bytes of the picture, premultiplied; the size must be the one the header promised.</summary>
    private static byte[] DecodePremultiplied(byte[] png)
    {
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        var px = image.Data;
        for (int i = 0; i < px.Length; i += 4) Premultiply(px, px, i);
        return px;
    }

    private static void Premultiply(byte[] from, byte[] to, int i)
    {
        int a = from[i + 3];
        to[i] = (byte)(from[i] * a / 255);
        to[i + 1] = (byte)(from[i + 1] * a / 255);
        to[i + 2] = (byte)(from[i + 2] * a / 255);
        to[i + 3] = (byte)a;
    }
}
