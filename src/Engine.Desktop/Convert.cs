using XColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop;

/// <summary>Engine values to MonoGame values at the backend edge.</summary>
internal static class Convert
{
    /// <summary>Premultiplied, as SpriteBatch's alpha blending expects.</summary>
    public static XColor ToXna(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public static Microsoft.Xna.Framework.Vector2 ToXna(System.Numerics.Vector2 v) => new(v.X, v.Y);
}
