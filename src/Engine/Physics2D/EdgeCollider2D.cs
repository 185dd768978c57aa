using System.Numerics;

namespace Engine;

/// <summary>An open line of segments through its points (local units); it has no inside, so it only blocks and is hit from either side.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] m_points = { new(-0.5f, 0f), new(0.5f, 0f) };

    public IReadOnlyList<Vector2> Points => m_points;

    public void SetPoints(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var copy = points.ToArray();
        PolygonPaths.ValidateEdge(copy);
        m_points = copy;
        ShapeChanged();
    }

    internal override void BuildWorldParts(List<ConvexPart> parts)
    {
        for (int i = 0; i + 1 < m_points.Length; i++)
        {
            var a = ToWorld(m_points[i]);
            var b = ToWorld(m_points[i + 1]);
            if (Vector2.Distance(a, b) < PolygonPaths.MIN_EDGE_LENGTH) continue;
            parts.Add(new ConvexPart(new[] { a, b }));
        }
    }
}
