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

    internal override void BuildWorldParts(List<ConvexPart> parts)
    {
        var h = m_size * 0.5f;
        var poly = WorldPolygon(new[]
        {
            ToWorld(new Vector2(-h.X, -h.Y)), ToWorld(new Vector2(h.X, -h.Y)),
            ToWorld(new Vector2(h.X, h.Y)), ToWorld(new Vector2(-h.X, h.Y)),
        });
        if (poly is not null) parts.Add(poly);
    }
}
