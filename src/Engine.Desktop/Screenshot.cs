using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop;

/// <summary>Reads a rendered frame back: PNG files for people, pixels for tests.</summary>
public static class Screenshot
{
    public static void SavePng(RenderTarget2D target, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Write beside, then rename: a reader never sees half a picture.
        var temp = path + ".tmp";
        using (var f = File.Create(temp)) target.SaveAsPng(f, target.Width, target.Height);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Pixels row by row from the top (premultiplied; opaque frames are unaffected).</summary>
    public static XColor[] ReadPixels(RenderTarget2D target)
    {
        var data = new XColor[target.Width * target.Height];
        target.GetData(data);
        return data;
    }
}
