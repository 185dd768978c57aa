/*
 * Rejects bad outlines by throwing ArgumentException, and turns a simple polygon into convex
 * pieces. Decompose expects points that would pass ValidatePolygon, because its ear clipping does
 * not look for crossings. It first brings the outline to counter-clockwise order, since IsConvex
 * and the ear test both read a positive cross product as a convex corner. Convex outlines then go
 * to SplitFan, and concave ones are clipped corner by corner into triangles. The class holds no
 * state.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Checks and decomposition of authored outlines: refuses degenerate input with a clear message,
/// and cuts simple polygons into convex pieces the narrow phase and the solver accept.
/// </summary>
internal static class PolygonPaths
{
    /// <summary>Shortest edge the solver tolerates (its linear slop).</summary>
    public const float MIN_EDGE_LENGTH = 0.005f;
    /// <summary>
    /// Compared with the absolute area in squared local units, both to refuse an outline and to
    /// drop a flat last triangle in Decompose.
    /// </summary>
    public const float MIN_AREA = 1e-6f;
    /// <summary>Most vertices of one convex piece the solver accepts.</summary>
    public const int MAX_PIECE_VERTICES = 8;

    /// <summary>
    /// Runs before the length and area tests, because comparisons with NaN are false and such a
    /// point would pass them.
    /// </summary>
    public static void CheckFinite(ReadOnlySpan<Vector2> points, string what)
    {
        foreach (var p in points)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException($"{what}: point {p} is not a finite number.");
    }

    /// <summary>Throws unless the outline is a simple polygon of at least three points with an area.</summary>
    public static void ValidatePolygon(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3) throw new ArgumentException($"Polygon collider needs at least 3 points, got {points.Length}.");
        CheckFinite(points, "Polygon collider");
        int n = points.Length;
        // The modulo includes the closing edge from the last point back to the first. Only
        // neighbours are compared here.
        for (int i = 0; i < n; i++)
            if (Vector2.Distance(points[i], points[(i + 1) % n]) < MIN_EDGE_LENGTH)
                throw new ArgumentException($"Polygon collider: points {i} and {(i + 1) % n} coincide.");
        if (MathF.Abs(SignedArea(points)) < MIN_AREA) throw new ArgumentException("Polygon collider has no area (its points are on one line).");
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                // Neighbouring edges share an endpoint, which SegmentsIntersect would report as a
                // hit; edges 0 and n - 1 are neighbours too. In a triangle this skips every pair.
                if (j == i + 1 || (i == 0 && j == n - 1)) continue;
                if (SegmentsIntersect(points[i], points[(i + 1) % n], points[j], points[(j + 1) % n]))
                    throw new ArgumentException($"Polygon collider is self-intersecting (edge {i} crosses edge {j}).");
            }
    }

    /// <summary>
    /// Treats the points as an open chain: no closing edge is measured, and crossings or a zero
    /// area are accepted.
    /// </summary>
    public static void ValidateEdge(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 2) throw new ArgumentException($"Edge collider needs at least 2 points, got {points.Length}.");
        CheckFinite(points, "Edge collider");
        for (int i = 0; i + 1 < points.Length; i++)
            if (Vector2.Distance(points[i], points[i + 1]) < MIN_EDGE_LENGTH)
                throw new ArgumentException($"Edge collider: points {i} and {i + 1} coincide.");
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise order. A unit square centred on the origin
    /// gives four terms of 0.5, so 2 * 0.5 = 1; reversed, it gives -1.
    /// </summary>
    public static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var u = p[i]; var v = p[(i + 1) % p.Length];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a * 0.5f;
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // d1 and d2 tell on which side of line ab the points c and d lie; d3 and d4 do the same
        // for a and b against line cd.
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        // A zero means that point is on the other segment's line, so mere touching also counts as
        // intersecting.
        return (d1 == 0 && OnSegment(a, b, c)) || (d2 == 0 && OnSegment(a, b, d)) || (d3 == 0 && OnSegment(c, d, a)) || (d4 == 0 && OnSegment(c, d, b));
    }

    /// <summary>
    /// Only a bounding-box test, which suffices because callers have already found p collinear with
    /// a and b.
    /// </summary>
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);

    /// <summary>
    /// Requires counter-clockwise input; a clockwise convex outline returns false. The small
    /// negative tolerance lets collinear points through.
    /// </summary>
    public static bool IsConvex(ReadOnlySpan<Vector2> ccw)
    {
        int n = ccw.Length;
        for (int i = 0; i < n; i++)
            if (Cross(ccw[(i + 1) % n] - ccw[i], ccw[(i + 2) % n] - ccw[(i + 1) % n]) < -1e-7f) return false;
        return true;
    }

    /// <summary>Convex pieces (counter-clockwise, at most eight points) of a validated simple polygon.</summary>
    public static List<Vector2[]> Decompose(ReadOnlySpan<Vector2> points)
    {
        // Works on a copy, so reversing the order leaves the caller's points alone.
        var ccw = points.ToArray();
        if (SignedArea(ccw) < 0f) Array.Reverse(ccw);
        var pieces = new List<Vector2[]>();
        if (IsConvex(ccw)) { SplitFan(ccw, pieces); return pieces; }
        // Ear clipping: concave outlines become triangles.
        var ring = new List<Vector2>(ccw);
        int guard = ring.Count * ring.Count;
        while (ring.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < ring.Count; i++)
            {
                var a = ring[(i + ring.Count - 1) % ring.Count]; var b = ring[i]; var c = ring[(i + 1) % ring.Count];
                // Only a clear left turn can be an ear; reflex and nearly straight corners are
                // passed over.
                if (Cross(b - a, c - b) <= 1e-9f) continue;
                bool empty = true;
                foreach (var p in ring)
                {
                    if (p == a || p == b || p == c) continue;
                    // Points on the triangle's border block the ear as well as those inside it.
                    if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0) { empty = false; break; }
                }
                if (!empty) continue;
                pieces.Add(new[] { a, b, c });
                // Dropping b makes a-c an edge of the remaining ring. Indices have shifted, so the
                // scan restarts from 0.
                ring.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (ring.Count == 3 && MathF.Abs(SignedArea(ring.ToArray())) > MIN_AREA) pieces.Add(ring.ToArray());
        return pieces;
    }

    /// <summary>
    /// Cuts a convex outline into fans around point 0. Ten points give 0-7 (eight points), then 0,
    /// 7, 8, 9.
    /// </summary>
    private static void SplitFan(Vector2[] convex, List<Vector2[]> pieces)
    {
        if (convex.Length <= MAX_PIECE_VERTICES) { pieces.Add(convex); return; }
        int start = 1;
        while (start < convex.Length - 1)
        {
            int end = Math.Min(start + MAX_PIECE_VERTICES - 2, convex.Length - 1);
            var piece = new Vector2[end - start + 2];
            piece[0] = convex[0];
            for (int i = start; i <= end; i++) piece[i - start + 1] = convex[i];
            pieces.Add(piece);
            // The next piece starts at the point where this one ended, so both share the diagonal
            // to point 0 and leave no gap.
            start = end;
        }
    }
}
