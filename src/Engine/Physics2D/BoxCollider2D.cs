using System.Numerics;

namespace Engine;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset, turned and scaled with the transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 m_size = Vector2.One;

    public Vector2 Size
    {
        get => m_size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X <= 0f || value.Y <= 0f)
                throw new ArgumentException($"BoxCollider2D size must be positive in both directions, got {value}.", nameof(value));
            m_size = value;
            ShapeChanged();
        }
    }

    private readonly Vector2[] m_corners = new Vector2[4];
    private ConvexPart? m_part;

    internal override void BuildWorldParts(List<ConvexPart> parts)
    {
        var h = m_size * 0.5f;
        var world = m_corners;
        world[0] = ToWorld(new Vector2(-h.X, -h.Y));
        world[1] = ToWorld(new Vector2(h.X, -h.Y));
        world[2] = ToWorld(new Vector2(h.X, h.Y));
        world[3] = ToWorld(new Vector2(-h.X, h.Y));
        // The same part and arrays each time: a moving box rebuilds every step.
        if (WorldPolygonInPlace(world, ref m_part) is { } poly) parts.Add(poly);
    }
}
