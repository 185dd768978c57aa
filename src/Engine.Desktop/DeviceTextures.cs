using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop;

/// <summary>Turns engine textures into device textures on first use (premultiplied alpha); bad data becomes the placeholder.</summary>
public sealed class DeviceTextures(GraphicsDevice device)
{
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
        if (texture.Png is { } png)
        {
            using var stream = new MemoryStream(png, writable: false);
            return Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
        }
        var px = texture.Pixels!;
        var data = new byte[px.Length];
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            data[i] = (byte)(px[i] * a / 255);
            data[i + 1] = (byte)(px[i + 1] * a / 255);
            data[i + 2] = (byte)(px[i + 2] * a / 255);
            data[i + 3] = (byte)a;
        }
        var tex = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        tex.SetData(data);
        return tex;
    }
}
