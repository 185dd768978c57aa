using System.Numerics;
using Engine;

/// <summary>
/// Where the off-screen egg's pointer goes, in screen pixels: on the screen's edge where the line from the
/// screen's centre towards the egg leaves the screen (kept a border inside it), slid along that edge until it
/// is clear of the controls and the corner buttons, and pointing out through that edge.
/// </summary>
public static class EdgePointerPlacement
{
    public enum Edge { Right, Top, Left, Bottom }

    /// <summary>Space kept between the pointer and anything it must not cover.</summary>
    public const float CLEARANCE = 12f;

    public readonly record struct Placement(Vector2 Position, Edge Edge)
    {
        /// <summary>The arrow's angle in degrees (0 right, 90 up): straight out through its edge.</summary>
        public float Angle => Edge switch { Edge.Right => 0f, Edge.Top => 90f, Edge.Left => 180f, _ => 270f };
    }

    /// <param name="target">The egg's screen point (anywhere, off screen included).</param>
    /// <param name="screen">The screen's size in pixels.</param>
    /// <param name="border">How far inside the screen's edges the pointer's centre stays.</param>
    /// <param name="size">The pointer's size in pixels.</param>
    /// <param name="avoid">Screen rectangles the pointer must not overlap.</param>
    public static Placement Place(Vector2 target, Vector2 screen, float border, Vector2 size, IReadOnlyList<RectF> avoid)
    {
        var min = new Vector2(border, border);
        var max = Vector2.Max(min, screen - min);
        var (point, edge) = OnEdge(target, (min + max) / 2f, min, max);
        // The edge first, then the others nearest first: a blocked edge hands the pointer to its neighbour.
        foreach (var candidate in new[] { edge, Next(edge, 1), Next(edge, 3), Next(edge, 2) })
        {
            var start = candidate == edge ? point : Project(point, candidate, min, max);
            if (Slide(start, candidate, min, max, size, avoid) is { } clear) return new Placement(clear, candidate);
        }
        return new Placement(point, edge);
    }

    /// <summary>The pointer's rectangle at a position.</summary>
    public static RectF Rect(Vector2 position, Vector2 size) => new(position.X - size.X / 2f, position.Y - size.Y / 2f, size.X, size.Y);

    private static Edge Next(Edge edge, int steps) => (Edge)(((int)edge + steps) % 4);

    /// <summary>Where the ray from the centre towards the target crosses the rectangle's border, and which side it crosses.</summary>
    private static (Vector2, Edge) OnEdge(Vector2 target, Vector2 centre, Vector2 min, Vector2 max)
    {
        var d = target - centre;
        if (d.LengthSquared() < 1e-6f) d = Vector2.UnitX;
        var half = (max - min) / 2f;
        float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.PositiveInfinity;
        float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.PositiveInfinity;
        if (tx <= ty) return (centre + d * tx, d.X > 0 ? Edge.Right : Edge.Left);
        return (centre + d * ty, d.Y > 0 ? Edge.Top : Edge.Bottom);
    }

    private static Vector2 Project(Vector2 p, Edge edge, Vector2 min, Vector2 max) => edge switch
    {
        Edge.Right => new(max.X, Math.Clamp(p.Y, min.Y, max.Y)),
        Edge.Left => new(min.X, Math.Clamp(p.Y, min.Y, max.Y)),
        Edge.Top => new(Math.Clamp(p.X, min.X, max.X), max.Y),
        _ => new(Math.Clamp(p.X, min.X, max.X), min.Y),
    };

    /// <summary>The clear spot on the edge nearest to <paramref name="start"/>, or null when the whole edge is covered.</summary>
    private static Vector2? Slide(Vector2 start, Edge edge, Vector2 min, Vector2 max, Vector2 size, IReadOnlyList<RectF> avoid)
    {
        bool vertical = edge is Edge.Right or Edge.Left;
        float lo = vertical ? min.Y : min.X, hi = vertical ? max.Y : max.X;
        float along = vertical ? start.Y : start.X;
        float halfAlong = (vertical ? size.Y : size.X) / 2f + CLEARANCE;
        Vector2 At(float a) => vertical ? new Vector2(start.X, a) : new Vector2(a, start.Y);
        bool Clear(float a) => avoid.All(r => !Overlaps(Rect(At(a), size), r));

        // Candidates: where it is, and just past either end of each rectangle in its way along the edge.
        var candidates = new List<float> { along };
        foreach (var r in avoid)
        {
            candidates.Add((vertical ? r.Y : r.X) - halfAlong);
            candidates.Add((vertical ? r.YMax : r.XMax) + halfAlong);
        }
        float? best = null;
        foreach (var a in candidates)
        {
            if (a < lo - 0.01f || a > hi + 0.01f || !Clear(a)) continue;
            if (best is null || MathF.Abs(a - along) < MathF.Abs(best.Value - along)) best = a;
        }
        return best is { } b ? At(b) : null;
    }

    private static bool Overlaps(RectF a, RectF b)
    {
        var o = a.Intersect(new RectF(b.X - CLEARANCE / 2f, b.Y - CLEARANCE / 2f, b.Width + CLEARANCE, b.Height + CLEARANCE));
        return o.Width > 0f && o.Height > 0f;
    }
}
