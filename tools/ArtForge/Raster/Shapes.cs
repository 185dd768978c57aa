/*
 * Builds Shape values from a few distance formulas: each factory captures its parameters in a
 * closure that is negative inside and positive outside, and pairs it with a bounding box.
 * Capsules, strokes, curves and arcs rest on SegmentDistance, while stars, regular polygons and
 * blobs generate vertices and go through Polygon to PolygonDistance. Curved outlines are flattened
 * to points up front, so the cost of a distance query grows with the number of points.
 */
using System.Numerics;

namespace ArtForge.Raster;

/// <summary>Primitive shapes, in pixel coordinates with y down.</summary>
public static class Shapes
{
    public static Shape Union(params Shape[] shapes) => Shape.Union(shapes);

    public static Shape Circle(float cx, float cy, float r)
    {
        var c = new Vector2(cx, cy);
        return new Shape(p => Vector2.Distance(p, c) - r, new Box(cx - r, cy - r, cx + r, cy + r));
    }

    /// <summary>Ellipse with a close distance approximation (exact on the axes, good enough for edges).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        var c = new Vector2(cx, cy); var r = new Vector2(rx, ry);
        return new Shape(p =>
        {
            var q = p - c;
            float k0 = (q / r).Length();
            float k1 = (q / (r * r)).Length();
            // Near the centre both lengths go to zero and the quotient would be 0/0, so the
            // smaller radius stands in as the depth. With rx 10, ry 5 and q = (20, 0), k0 is 2 and
            // k1 is 0.2, which gives 2 * 1 / 0.2 = 10, the true distance on that axis.
            return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
        }, new Box(cx - rx, cy - ry, cx + rx, cy + ry));
    }

    public static Shape RoundRect(float x, float y, float w, float h, float radius)
    {
        var c = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        // The radius is capped at half the shorter side, so a 10 by 4 box asked for radius 5 gets
        // 2 and becomes a pill.
        float rr = MathF.Min(radius, MathF.Min(w, h) / 2);
        return new Shape(p =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(rr);
            // Symmetry folds the point into one quadrant. The first term is the distance outside
            // the inset box and is zero within it; the second is the negative depth inside it and
            // is zero outside. Subtracting rr then rounds the corners without moving the sides.
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - rr;
        }, new Box(x, y, x + w, y + h));
    }

    /// <summary>A thick segment with round caps.</summary>
    public static Shape Capsule(float x0, float y0, float x1, float y1, float radius)
    {
        var a = new Vector2(x0, y0); var b = new Vector2(x1, y1);
        return new Shape(p => SegmentDistance(p, a, b) - radius, Box.Of(a, b).Inflate(radius));
    }

    /// <summary>Tapered segment: radius r0 at the start and r1 at the end.</summary>
    public static Shape Cone(float x0, float y0, float r0, float x1, float y1, float r1)
    {
        var a = new Vector2(x0, y0); var b = new Vector2(x1, y1);
        return new Shape(p =>
        {
            var pa = p - a; var ba = b - a;
            // h is the position along the axis, 0 at the start and 1 at the end; the same h picks
            // the radius, so halfway between radii 4 and 2 the edge lies 3 from the axis.
            float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
            return (pa - ba * h).Length() - (r0 + (r1 - r0) * h);
        }, Box.Of(a, b).Inflate(MathF.Max(r0, r1)));
    }

    public static Shape Polygon(params Vector2[] v)
    {
        // The closure reads the vertices on every query, so it keeps its own copy; otherwise a
        // later change to the caller's array would alter the outline but not the box.
        var pts = (Vector2[])v.Clone();
        var box = new Box(pts.Min(p => p.X), pts.Min(p => p.Y), pts.Max(p => p.X), pts.Max(p => p.Y));
        return new Shape(p => PolygonDistance(p, pts), box);
    }

    public static Shape Polygon(params float[] xy)
    {
        // Coordinates come as x, y pairs; an odd trailing number is dropped by the integer
        // division.
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return Polygon(v);
    }

    /// <summary>A stroke of width w along a polyline, round caps and joins.</summary>
    public static Shape Stroke(float w, params Vector2[] pts)
    {
        var v = (Vector2[])pts.Clone();
        var box = new Box(v.Min(p => p.X), v.Min(p => p.Y), v.Max(p => p.X), v.Max(p => p.Y)).Inflate(w / 2);
        return new Shape(p =>
        {
            // The nearest segment wins, which is what rounds the joins. A single point has no
            // segment, so best stays at its maximum and nothing is covered; an empty list already
            // throws in Min above.
            float best = float.MaxValue;
            for (int i = 0; i + 1 < v.Length; i++) best = MathF.Min(best, SegmentDistance(p, v[i], v[i + 1]));
            return best - w / 2;
        }, box);
    }

    public static Vector2[] Quad(Vector2 a, Vector2 c, Vector2 b, int steps = 16)
    {
        // Both end points are included, so there is one more point than steps; steps must be at
        // least 1.
        var r = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            r[i] = u * u * a + 2 * u * t * c + t * t * b;
        }
        return r;
    }

    public static Vector2[] Cubic(Vector2 a, Vector2 c1, Vector2 c2, Vector2 b, int steps = 20)
    {
        var r = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            r[i] = u * u * u * a + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * b;
        }
        return r;
    }

    /// <summary>Curved stroke through a quadratic bezier.</summary>
    public static Shape Curve(float w, float x0, float y0, float cx, float cy, float x1, float y1) =>
        Stroke(w, Quad(new(x0, y0), new(cx, cy), new(x1, y1)));

    /// <summary>Closed smooth blob through the given points (Catmull-Rom).</summary>
    public static Shape Blob(params float[] xy)
    {
        int n = xy.Length / 2;
        var p = new Vector2[n];
        for (int i = 0; i < n; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        var outPts = new List<Vector2>();
        const int steps = 10;
        for (int i = 0; i < n; i++)
        {
            // The indices wrap round, which closes the loop. The curve runs from p1 to p2, with p0
            // and p3 only setting the tangents, so it passes through each given point.
            Vector2 p0 = p[(i - 1 + n) % n], p1 = p[i], p2 = p[(i + 1) % n], p3 = p[(i + 2) % n];
            for (int s = 0; s < steps; s++)
            {
                // t stops at 0.9 because the next span starts at the point where t would be 1.
                // Emitting it twice would create a zero-length edge, and PolygonDistance divides
                // by the squared edge length.
                float t = s / (float)steps, t2 = t * t, t3 = t2 * t;
                outPts.Add(0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3));
            }
        }
        return Polygon(outPts.ToArray());
    }

    public static Shape Star(float cx, float cy, float rOuter, float rInner, int points, float rotationDeg = -90f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Vertices are half a point apart, so five points step by 36 degrees, with even
            // indices on the outer radius. The default -90 puts the first tip at the top, as y
            // runs down.
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? rOuter : rInner;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(v);
    }

    public static Shape RegularPolygon(float cx, float cy, float r, int sides, float rotationDeg = -90f)
    {
        var v = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDeg + i * 360f / sides) * MathF.PI / 180f;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(v);
    }

    /// <summary>Arc stroke of width w on a circle, angles in degrees (0 = right, clockwise on screen).</summary>
    public static Shape Arc(float cx, float cy, float r, float fromDeg, float toDeg, float w)
    {
        // Uses about one segment per 8 degrees and at least four: a 90 degree arc gets 11, a 20
        // degree arc gets 4.
        int steps = Math.Max(4, (int)(MathF.Abs(toDeg - fromDeg) / 8));
        var v = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Stroke(w, v);
    }

    /// <summary>Half-plane below (or above) y, limited to a box; for clipping shapes into halves.</summary>
    public static Shape Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0);

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float len = Vector2.Dot(ba, ba);
        // A segment of almost no length is treated as the point a, which avoids dividing by zero
        // and lets a capsule with equal ends become a circle.
        float h = len < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>
    /// Finds the smallest squared distance to an edge and takes one square root at the end; the
    /// sign comes from counting edge crossings.
    /// </summary>
    private static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // j trails i and starts at the last vertex, so the closing edge is covered without
        // repeating the first vertex.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            // The height tests are half-open (at or above one end, strictly below the other), so a
            // vertex shared by two edges is not counted twice. Each crossing on one side of the
            // point flips s: an odd number leaves it negative, meaning inside.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
