using System.Numerics;
using Engine;

/// <summary>
/// Keeps a panel whole on any window: when its canvas is narrower or shorter than the panel (a very
/// short or very wide window), the panel is scaled down about its pivot until it fits with a margin; it
/// never grows past its authored size.
/// </summary>
public sealed class FitInsideCanvas : Behaviour
{
    public float Margin { get; set; } = 24f;
    /// <summary>The scale in use (1 while the panel fits as authored).</summary>
    public float Scale { get; private set; } = 1f;

    protected override void OnEnable() => Fit();
    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var rect = GetComponent<RectTransform>();
        var canvas = GetComponentInParent<Canvas>();
        if (rect is null || canvas is null) return;
        Scale = ScaleToFit(rect.SizeDelta, canvas.RootRect.Size, Margin);
        Transform.LocalScale = new Vector3(Scale, Scale, 1f);
    }

    /// <summary>The largest scale up to 1 at which <paramref name="size"/> fits <paramref name="room"/> less a margin on each side.</summary>
    public static float ScaleToFit(Vector2 size, Vector2 room, float margin)
    {
        if (size.X <= 0f || size.Y <= 0f) return 1f;
        float sx = (room.X - 2f * margin) / size.X;
        float sy = (room.Y - 2f * margin) / size.Y;
        return Math.Clamp(MathF.Min(sx, sy), 0.05f, 1f);
    }
}
