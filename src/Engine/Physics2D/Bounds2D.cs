/*
 * Stores a box as two corners and derives centre, size and extents from them on demand. Corners
 * are kept as given, without sorting, and both tests rely on Min not exceeding Max.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle in world units.</summary>
public readonly struct Bounds2D
{
    public Vector2 Min { get; }
    public Vector2 Max { get; }

    public Bounds2D(Vector2 min, Vector2 max)
    {
        Min = min;
        Max = max;
    }

    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public Vector2 Extents => (Max - Min) * 0.5f;

    /// <summary>Shrinks (positive amount) or grows (negative) every side by the amount.</summary>
    public Bounds2D Inset(float amount) => new(Min + new Vector2(amount), Max - new Vector2(amount));

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>
    /// Boxes that only share an edge or corner count as intersecting.
    /// </summary>
    public bool Intersects(Bounds2D o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;

    public static Bounds2D FromPoints(ReadOnlySpan<Vector2> points, float radius = 0f)
    {
        // Starts inverted so that the first point replaces both corners; an empty span leaves Min
        // above Max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Bounds2D(min - new Vector2(radius), max + new Vector2(radius));
    }

    public static Bounds2D Union(Bounds2D a, Bounds2D b) => new(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    public override string ToString() => $"Bounds2D(min {Min}, max {Max})";
}
