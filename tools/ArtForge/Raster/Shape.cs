using System.Numerics;

namespace ArtForge.Raster;

/// <summary>
/// A region given by a signed distance (negative inside, in pixels of its own space) and a bounding box.
/// Combining shapes combines distances, so every shape gets anti-aliased edges and outlines for free.
/// </summary>
public sealed class Shape
{
    public readonly Func<Vector2, float> Distance;
    public readonly Box Bounds;

    public Shape(Func<Vector2, float> distance, Box bounds)
    {
        Distance = distance;
        Bounds = bounds;
    }

    /// <summary>Grown by w on every side (an outline of width w around the original).</summary>
    public Shape Grow(float w) { var d = Distance; return new Shape(p => d(p) - w, Bounds.Inflate(w)); }

    public Shape Move(float dx, float dy)
    {
        var d = Distance; var o = new Vector2(dx, dy);
        return new Shape(p => d(p - o), Bounds.Offset(dx, dy));
    }

    /// <summary>Scaled about a pivot; distances stay close to pixels for moderate non-uniform factors.</summary>
    public Shape Scale(float sx, float sy, float px = 0, float py = 0)
    {
        var d = Distance; var m = MathF.Min(MathF.Abs(sx), MathF.Abs(sy));
        var pv = new Vector2(px, py); var s = new Vector2(sx, sy);
        var b = Bounds;
        var c1 = (new Vector2(b.X0, b.Y0) - pv) * s + pv; var c2 = (new Vector2(b.X1, b.Y1) - pv) * s + pv;
        return new Shape(p => d((p - pv) / s + pv) * m, Box.Of(c1, c2));
    }

    public Shape Rotate(float degrees, float px, float py)
    {
        var d = Distance; var r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var pv = new Vector2(px, py);
        Vector2 Inv(Vector2 p) { var q = p - pv; return new Vector2(q.X * c + q.Y * s, -q.X * s + q.Y * c) + pv; }
        Vector2 Fwd(Vector2 p) { var q = p - pv; return new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c) + pv; }
        var b = Bounds;
        var box = Box.Of(Fwd(new(b.X0, b.Y0)), Fwd(new(b.X1, b.Y1))).Union(Box.Of(Fwd(new(b.X1, b.Y0)), Fwd(new(b.X0, b.Y1))));
        return new Shape(p => d(Inv(p)), box);
    }

    public Shape FlipX(float axis)
    {
        var d = Distance; var b = Bounds;
        return new Shape(p => d(new Vector2(2 * axis - p.X, p.Y)), new Box(2 * axis - b.X1, b.Y0, 2 * axis - b.X0, b.Y1));
    }

    public Shape Union(Shape o) { var a = Distance; var b = o.Distance; return new Shape(p => MathF.Min(a(p), b(p)), Bounds.Union(o.Bounds)); }

    public Shape Minus(Shape o) { var a = Distance; var b = o.Distance; return new Shape(p => MathF.Max(a(p), -b(p)), Bounds); }

    public Shape Intersect(Shape o) { var a = Distance; var b = o.Distance; return new Shape(p => MathF.Max(a(p), b(p)), Bounds.Intersect(o.Bounds)); }

    /// <summary>Union with rounded joins of radius k (soft blobs from simple parts).</summary>
    public Shape Blend(Shape o, float k)
    {
        var a = Distance; var b = o.Distance;
        return new Shape(p =>
        {
            float da = a(p), db = b(p);
            float h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0f, 1f);
            return db + (da - db) * h - k * h * (1 - h);
        }, Bounds.Union(o.Bounds));
    }

    /// <summary>The ring of width w centred on the edge.</summary>
    public Shape Edge(float w) { var d = Distance; return new Shape(p => MathF.Abs(d(p)) - w / 2, Bounds.Inflate(w)); }

    public static Shape Union(params Shape[] shapes)
    {
        var s = shapes[0];
        for (int i = 1; i < shapes.Length; i++) s = s.Union(shapes[i]);
        return s;
    }
}

public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public static Box Of(Vector2 a, Vector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    public Box Inflate(float w) => new(X0 - w, Y0 - w, X1 + w, Y1 + w);
    public Box Offset(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
}
