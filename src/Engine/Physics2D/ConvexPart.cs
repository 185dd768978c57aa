using System.Numerics;

namespace Engine;

/// <summary>
/// One convex piece of a collider in world space: a point (circle, with a radius), a segment, or a
/// counter-clockwise polygon with outward edge normals.
/// </summary>
internal sealed class ConvexPart
{
    public readonly Vector2[] Vertices;
    public readonly Vector2[] Normals;
    public readonly float Radius;
    public readonly Bounds2D Bounds;
    public readonly Vector2 Center;

    public ConvexPart(Vector2[] vertices, float radius = 0f)
    {
        Vertices = vertices;
        Radius = radius;
        int n = vertices.Length;
        if (n >= 3)
        {
            Normals = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                var e = vertices[(i + 1) % n] - vertices[i];
                Normals[i] = Vector2.Normalize(new Vector2(e.Y, -e.X));
            }
        }
        else if (n == 2)
        {
            var e = Vector2.Normalize(vertices[1] - vertices[0]);
            // Both sides of the segment, and its direction so that SAT also separates along it.
            Normals = new[] { new Vector2(e.Y, -e.X), e };
        }
        else Normals = Array.Empty<Vector2>();
        Bounds = Bounds2D.FromPoints(vertices, radius);
        var c = Vector2.Zero;
        foreach (var v in vertices) c += v;
        Center = c / n;
    }

    public int EdgeCount => Vertices.Length switch { 1 => 0, 2 => 1, var n => n };
}
