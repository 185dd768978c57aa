using System.Numerics;
using Engine;

/// <summary>
/// A map's sky: one picture (with its one sun) that stays behind the camera's view wherever the camera
/// goes, lagging a little behind its moves for depth, and grown when the camera zooms out so it always
/// fills the view. It is placed after the camera has moved, every drawn frame; a run that draws nothing
/// leaves it alone.
/// </summary>
public sealed class SkyBackdrop : Behaviour
{
    /// <summary>How much of the camera's travel the sky lags behind (the far layers lag more).</summary>
    public const float LAG = 0.03f;
    /// <summary>The picture is this much larger than the view, so a lagging move never shows its edge.</summary>
    public const float MARGIN = 1.1f;

    private SpriteRenderer? m_renderer;
    private float m_authoredScale = 1f;
    private Vector2? m_cameraStart;
    private Vector2 m_offset;

    protected override void Awake()
    {
        m_renderer = GetComponent<SpriteRenderer>();
        m_authoredScale = MathF.Abs(Transform.LocalScale.X);
    }

    protected override void LateUpdate()
    {
        if (EngineLoop.RenderEnabled && Camera.Main is { } camera) Place(camera.ViewRect);
    }

    /// <summary>Puts the sky behind a view (world units): the first view keeps the sky where the map put it, as far as it still covers.</summary>
    public void Place(RectF view)
    {
        if (m_renderer?.Sprite is not { } sprite || sprite.WorldSize.X <= 0f || sprite.WorldSize.Y <= 0f) return;
        var centre = new Vector2(view.X + view.Width / 2f, view.Y + view.Height / 2f);
        if (m_cameraStart is null)
        {
            m_cameraStart = centre;
            var p = Transform.Position;
            m_offset = new Vector2(p.X, p.Y) - centre;
        }
        var size = sprite.WorldSize;
        float scale = MathF.Max(m_authoredScale, MathF.Max(view.Width / size.X, view.Height / size.Y) * MARGIN);
        var half = size * scale / 2f;
        // Only as far off centre as the picture still covers the view (its pivot is its centre).
        var room = new Vector2(MathF.Max(0f, half.X - view.Width / 2f), MathF.Max(0f, half.Y - view.Height / 2f));
        var wanted = m_offset + (m_cameraStart.Value - centre) * LAG;
        var offset = Vector2.Clamp(wanted, -room, room);
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(centre + offset, z);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
