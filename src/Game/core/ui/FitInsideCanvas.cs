using System.Numerics;
using Engine;

/// <summary>
/// Keeps a panel or a whole screen readable on any window: when the room its parent gives (the canvas, for a
/// screen) is narrower or shorter than the panel's authored size, the panel is scaled down about its pivot
/// until it fits with a margin, its parts keeping their places relative to each other; it never grows past its
/// authored size. A very wide or very short window thus shrinks a screen instead of pushing its parts over each other.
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
        if (rect is null) return;
        Scale = ScaleToFit(rect.SizeDelta, Room(rect), Margin);
        Transform.LocalScale = new Vector3(Scale, Scale, 1f);
    }

    /// <summary>The parent's rectangle in its own units (the screen in canvas units for a screen on the canvas).</summary>
    private static Vector2 Room(RectTransform rect)
    {
        if (rect.ParentRect is { } parent)
        {
            var scale = parent.ChainScale;
            var size = parent.CanvasRect.Size;
            return new Vector2(size.X / MathF.Max(scale.X, 1e-4f), size.Y / MathF.Max(scale.Y, 1e-4f));
        }
        return rect.GetComponentInParent<Canvas>()?.RootRect.Size ?? new Vector2(Canvas.DEFAULT_REFERENCE_WIDTH, Canvas.DEFAULT_REFERENCE_HEIGHT);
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
