/*
 * Holds a box by its corners and tests it with inclusive edges, so a point on the border is inside
 * and boxes that only touch overlap.
 */
using System.Numerics;

/// <summary>An axis-aligned box in world units (y up).</summary>
public readonly record struct MapRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);

    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinY && p.Y <= MaxY;

    public bool Overlaps(MapRect o) => MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;

    public static MapRect Around(IReadOnlyList<Vector2> points)
    {
        // Starting from the opposite extremes lets the first point set all four sides. One point
        // gives a zero-sized box; an empty list leaves the minimums above the maximums.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = Math.Min(minX, p.X); minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X); maxY = Math.Max(maxY, p.Y);
        }
        return new MapRect(minX, minY, maxX, maxY);
    }
}
