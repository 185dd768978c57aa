using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll view: Content moves inside Viewport (which should carry a RectMask) by dragging or the
/// mouse wheel, clamped so the content never leaves a gap. Content should be anchored at the top.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    public bool IsDragging { get; private set; }

    /// <summary>0 at the top, 1 at the bottom of the scrollable range.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (_, maxY) = Range();
            return maxY <= 0 || Content is null ? 0f : Content.AnchoredPosition.Y / maxY;
        }
        set
        {
            if (Content is null) return;
            var (_, maxY) = Range();
            Content.AnchoredPosition = Content.AnchoredPosition with { Y = maxY * Math.Clamp(value, 0f, 1f) };
        }
    }

    public void OnBeginDrag(PointerEventData e) => IsDragging = true;
    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    public void OnDrag(PointerEventData e)
    {
        float s = Content?.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        MoveBy(e.Delta / s);
    }

    public void OnScroll(PointerEventData e) => MoveBy(new Vector2(0, -e.ScrollDelta * ScrollSensitivity));

    public void MoveBy(Vector2 delta)
    {
        if (Content is null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var p = Content.AnchoredPosition + delta;
        var (maxX, maxY) = Range();
        // Content anchored at the top-left: y grows as content scrolls up, x shrinks as it scrolls left.
        p.X = Math.Clamp(p.X, -maxX, 0);
        p.Y = Math.Clamp(p.Y, 0, maxY);
        Content.AnchoredPosition = p;
    }

    private (float maxX, float maxY) Range()
    {
        if (Content is null) return (0, 0);
        var view = (Viewport ?? GetComponent<RectTransform>())?.CanvasRect ?? default;
        var c = Content.CanvasRect;
        return (MathF.Max(0, c.Width - view.Width), MathF.Max(0, c.Height - view.Height));
    }
}
