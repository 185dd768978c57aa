using System.Numerics;

namespace Engine;

/// <summary>
/// A simple polygon outline in local units (either winding); concave outlines are cut into convex
/// pieces. Fewer than three points, coincident points, no area or crossing edges are refused.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] m_points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
    private List<Vector2[]> m_pieces;

    public PolygonCollider2D() => m_pieces = PolygonPaths.Decompose(m_points);

    public IReadOnlyList<Vector2> Points => m_points;

    public void SetPoints(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var copy = points.ToArray();
        PolygonPaths.ValidatePolygon(copy);
        m_points = copy;
        m_pieces = PolygonPaths.Decompose(copy);
        ShapeChanged();
    }

    internal override void BuildWorldParts(List<ConvexPart> parts)
    {
        foreach (var piece in m_pieces)
        {
            var world = new Vector2[piece.Length];
            for (int i = 0; i < piece.Length; i++) world[i] = ToWorld(piece[i]);
            var poly = WorldPolygon(world);
            if (poly is not null) parts.Add(poly);
        }
    }
}
