using System.Numerics;

namespace Engine;

/// <summary>A circle around the offset; its radius scales with the larger of the transform's scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float m_radius = 0.5f;

    public float Radius
    {
        get => m_radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentException($"CircleCollider2D radius must be positive, got {value}.", nameof(value));
            m_radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildWorldParts(List<ConvexPart> parts)
    {
        var s = Transform.LossyScale;
        float r = m_radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (r < 1e-4f) return;
        m_centre[0] = ToWorld(Vector2.Zero);
        if (m_part is null) m_part = new ConvexPart(m_centre, r);
        else m_part.Reset(m_centre, r);
        parts.Add(m_part);
    }

    // Reused: a moving circle rebuilds every step.
    private readonly Vector2[] m_centre = new Vector2[1];
    private ConvexPart? m_part;
}
