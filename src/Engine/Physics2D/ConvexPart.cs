using System.Numerics;

namespace Engine;

/// <summary>
/// One convex piece of a collider in world space: a point (circle, with a radius), a segment, or a
/// counter-clockwise polygon with outward edge normals.
/// </summary>
internal sealed class ConvexPart
{
    public Vector2[] Vertices { get; private set; }
    public Vector2[] Normals { get; private set; } = Array.Empty<Vector2>();
    public float Radius { get; private set; }
    public Bounds2D Bounds { get; private set; }
    public Vector2 Center { get; private set; }

    public ConvexPart(Vector2[] vertices, float radius = 0f)
    {
        Vertices = vertices;
        Reset(vertices, radius);
    }

    /// <summary>
    /// Takes new vertices (the same array may be passed again after writing into it) and recomputes the
    /// normals, bounds and centre, reusing the arrays: colliders that move rebuild their parts every step.
    /// </summary>
    public void Reset(Vector2[] vertices, float radius = 0f)
    {
        Vertices = vertices;
        Radius = radius;
        int n = vertices.Length;
        if (n >= 3)
        {
            var normals = Normals.Length == n ? Normals : new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                var e = vertices[(i + 1) % n] - vertices[i];
                normals[i] = Vector2.Normalize(new Vector2(e.Y, -e.X));
            }
            Normals = normals;
        }
        else if (n == 2)
        {
            var e = Vector2.Normalize(vertices[1] - vertices[0]);
            // Both sides of the segment, and its direction so that SAT also separates along it.
            var normals = Normals.Length == 2 ? Normals : new Vector2[2];
            normals[0] = new Vector2(e.Y, -e.X);
            normals[1] = e;
            Normals = normals;
        }
        else Normals = Array.Empty<Vector2>();
        Bounds = Bounds2D.FromPoints(vertices, radius);
        var c = Vector2.Zero;
        foreach (var v in vertices) c += v;
        Center = c / n;
    }

    public int EdgeCount => Vertices.Length switch { 1 => 0, 2 => 1, var n => n };
}
