/*
 * Answers orientation, convexity, containment and distance questions about outlines given as point
 * lists, where the last point joins back to the first. Both distance methods ask the
 * point-in-polygon test first and measure edges only when it finds nothing inside. The methods
 * keep no state and leave their input unchanged.
 */
using System.Numerics;

/// <summary>Small polygon helpers for map checks (no physics).</summary>
public static class MapGeometry
{
    /// <summary>
    /// Shoelace sum: positive for counter-clockwise points with y up, negative for clockwise, 0 for
    /// an empty list. The square (0,0), (1,0), (1,1), (0,1) sums to 2 and returns 1. MapShape
    /// reverses its points when this is negative.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }

    /// <summary>
    /// Expects counter-clockwise points, since a right turn returns false; straight runs pass.
    /// </summary>
    public static bool IsConvex(IReadOnlyList<Vector2> p)
    {
        if (p.Count < 3)
            return false;
        for (var i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            var c = p[(i + 2) % p.Count];
            if (Cross(b - a, c - b) < -1e-4f)
                return false;
        }
        return true;
    }

    /// <summary>Point in polygon (even-odd); points on the edge count as inside.</summary>
    public static bool Contains(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        if (poly.Count < 3)
            return false;
        var inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if (SegmentDistance(p, a, b) < 1e-4f)
                return true;
            // The strict/non-strict pair counts a vertex shared by two edges once and skips
            // horizontal edges, so the division never sees a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>0 when the polygons touch or overlap, otherwise the gap between their outlines.</summary>
    public static float Distance(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b)
    {
        // Catches one polygon lying wholly within the other, where no outlines cross.
        if (a.Any(p => Contains(b, p)) || b.Any(p => Contains(a, p)))
            return 0f;
        var best = float.MaxValue;
        for (var i = 0; i < a.Count; i++)
        {
            var a0 = a[i];
            var a1 = a[(i + 1) % a.Count];
            for (var j = 0; j < b.Count; j++)
            {
                var b0 = b[j];
                var b1 = b[(j + 1) % b.Count];
                if (SegmentsIntersect(a0, a1, b0, b1))
                    return 0f;
                // Segments that don't cross are closest at an endpoint, so four endpoint distances
                // suffice.
                best = Math.Min(best, Math.Min(
                    Math.Min(SegmentDistance(a0, b0, b1), SegmentDistance(a1, b0, b1)),
                    Math.Min(SegmentDistance(b0, a0, a1), SegmentDistance(b1, a0, a1))));
            }
        }
        return best;
    }

    /// <summary>0 inside the polygon, otherwise the distance to its outline.</summary>
    public static float Distance(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        if (Contains(poly, p))
            return 0f;
        var best = float.MaxValue;
        for (var i = 0; i < poly.Count; i++)
            best = Math.Min(best, SegmentDistance(p, poly[i], poly[(i + 1) % poly.Count]));
        return best;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: for (0,0)-(4,0) and p (7,4), t is 1.75,
        // cut to 1, giving distance 5. A zero-length segment measures to a.
        var t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// True only for a proper crossing; touching or collinear segments return false, and the
    /// endpoint distances in Distance then yield the 0.
    /// </summary>
    private static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        var d1 = Cross(q2 - q1, p1 - q1);
        var d2 = Cross(q2 - q1, p2 - q1);
        var d3 = Cross(p2 - p1, q1 - p1);
        var d4 = Cross(p2 - p1, q2 - p1);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
