using Engine;
using System.Numerics;

namespace UIGallery;

/// <summary>Moves the camera's follow target to and fro so the gallery shows the rig at work.</summary>
public sealed class GalleryMover : Behaviour
{
    public float Speed { get; set; } = 1.5f;
    public float Range { get; set; } = 1.2f;
    private Vector3 m_start;

    protected override void Start() => m_start = Transform.Position;

    protected override void Update()
    {
        float t = Time.CurrentTime;
        Transform.Position = m_start + new Vector3(MathF.Sin(t * Speed / Range) * Range, MathF.Abs(MathF.Sin(t * 3f)) * 0.6f, 0);
    }
}
