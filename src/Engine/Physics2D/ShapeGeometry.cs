using System.Numerics;

namespace Engine;

/// <summary>
/// Exact tests on convex parts: point containment, separation distance with witness points, and
/// penetration depth of overlapping parts (separating axes). Edges have no interior.
/// </summary>
internal static class ShapeGeometry
{
    /// <summary>Strictly inside: a point closer than the tolerance to the surface is outside. Polygons carry no radius.</summary>
    public static bool ContainsPoint(ConvexPart p, Vector2 q, float tolerance)
    {
        var v = p.Vertices;
        switch (v.Length)
        {
            case 1: return p.Radius > tolerance && Vector2.Distance(q, v[0]) < p.Radius - tolerance;
            case 2: return p.Radius > tolerance && ClosestOnSegment(v[0], v[1], q, out _) < p.Radius - tolerance;
        }
        for (int i = 0; i < v.Length; i++)
            if (Vector2.Dot(p.Normals[i], q - v[i]) > -tolerance) return false;
        return true;
    }

    private static bool Inside(ConvexPart p, Vector2 q, float slack)
    {
        var v = p.Vertices;
        for (int i = 0; i < v.Length; i++)
            if (Vector2.Dot(p.Normals[i], q - v[i]) > slack) return false;
        return true;
    }

    /// <summary>Distance from q to segment ab, and the closest point.</summary>
    public static float ClosestOnSegment(Vector2 a, Vector2 b, Vector2 q, out Vector2 closest)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
        closest = a + ab * t;
        return Vector2.Distance(q, closest);
    }

    /// <summary>Signed distance between two parts; negative when they overlap. See <see cref="ColliderDistance2D"/>.</summary>
    public static float Distance(ConvexPart a, ConvexPart b, out Vector2 pointA, out Vector2 pointB)
    {
        if (CoresOverlap(a, b)) return Penetration(a, b, out pointA, out pointB);

        float best = float.MaxValue;
        Vector2 qa = a.Vertices[0], qb = b.Vertices[0];
        ClosestVertexToEdges(a, b, ref best, ref qa, ref qb);
        ClosestVertexToEdges(b, a, ref best, ref qb, ref qa);

        if (best < 1e-9f)
        {
            // Cores just touch: any positive radius overlaps along the line between the centres.
            var n = b.Center - a.Center;
            n = n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitY;
            pointA = qa + n * a.Radius;
            pointB = qb - n * b.Radius;
            return -(a.Radius + b.Radius);
        }
        var dir = (qb - qa) / best;
        pointA = qa + dir * a.Radius;
        pointB = qb - dir * b.Radius;
        return best - a.Radius - b.Radius;
    }

    // For every vertex of 'from' the closest point on the edges of 'to' (or on its single vertex).
    private static void ClosestVertexToEdges(ConvexPart from, ConvexPart to, ref float best, ref Vector2 onFrom, ref Vector2 onTo)
    {
        var tv = to.Vertices;
        int edges = to.EdgeCount;
        foreach (var p in from.Vertices)
        {
            if (edges == 0)
            {
                float d = Vector2.Distance(p, tv[0]);
                if (d < best) { best = d; onFrom = p; onTo = tv[0]; }
                continue;
            }
            for (int i = 0; i < edges; i++)
            {
                float d = ClosestOnSegment(tv[i], tv[(i + 1) % tv.Length], p, out var c);
                if (d < best) { best = d; onFrom = p; onTo = c; }
            }
        }
    }

    private static bool CoresOverlap(ConvexPart a, ConvexPart b)
    {
        int na = a.Vertices.Length, nb = b.Vertices.Length;
        if (na == 1) return nb >= 3 && Inside(b, a.Vertices[0], 0f);
        if (nb == 1) return na >= 3 && Inside(a, b.Vertices[0], 0f);
        foreach (var axis in a.Normals) if (AxisOverlap(a, b, axis, out _) <= 0f) return false;
        foreach (var axis in b.Normals) if (AxisOverlap(a, b, axis, out _) <= 0f) return false;
        return true;
    }

    // Overlap of the cores' projections on an axis; bAhead tells whether B lies on the +axis side.
    private static float AxisOverlap(ConvexPart a, ConvexPart b, Vector2 axis, out bool bAhead)
    {
        Project(a, axis, out float minA, out float maxA);
        Project(b, axis, out float minB, out float maxB);
        float forward = maxA - minB, backward = maxB - minA;
        bAhead = forward <= backward;
        return MathF.Min(forward, backward);
    }

    private static void Project(ConvexPart p, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue; max = float.MinValue;
        foreach (var v in p.Vertices)
        {
            float d = Vector2.Dot(v, axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }

    private static float Penetration(ConvexPart a, ConvexPart b, out Vector2 pointA, out Vector2 pointB)
    {
        float bestDepth = float.MaxValue;
        Vector2 bestN = Vector2.UnitY;
        // A point core has no edges: only the polygon's faces separate it.
        if (a.Vertices.Length > 1) Consider(a, b, a.Normals, ref bestDepth, ref bestN);
        if (b.Vertices.Length > 1) Consider(a, b, b.Normals, ref bestDepth, ref bestN);
        float depth = bestDepth + a.Radius + b.Radius;
        // Deepest point of A along n, then the same point moved out of B onto B's supporting line.
        var support = a.Vertices[0];
        float best = float.MinValue;
        foreach (var v in a.Vertices)
        {
            float d = Vector2.Dot(v, bestN);
            if (d > best) { best = d; support = v; }
        }
        pointA = support + bestN * a.Radius;
        pointB = pointA - bestN * depth;
        return -depth;
    }

    private static void Consider(ConvexPart a, ConvexPart b, Vector2[] axes, ref float bestDepth, ref Vector2 bestN)
    {
        foreach (var axis in axes)
        {
            float o = AxisOverlap(a, b, axis, out bool bAhead);
            if (o < bestDepth)
            {
                bestDepth = o;
                bestN = bAhead ? axis : -axis;
            }
        }
    }

}
