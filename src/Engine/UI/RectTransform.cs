using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle laid out inside its parent's rectangle (or the canvas): anchors are fractions of the
/// parent (0, 0 bottom-left), the pivot a fraction of this rectangle, AnchoredPosition the pivot's
/// offset from the anchor point and SizeDelta the size beyond the anchors' span. Units are canvas units.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Offset of the bottom-left corner from the lower anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Offset of the top-right corner from the upper anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + SizeDelta * Pivot;
    }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom) and (right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size and offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    public RectTransform? ParentRect
    {
        get
        {
            if (GetComponent<Canvas>() is { IsRootCanvas: true }) return null;
            return Transform.Parent?.GameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>
    /// The rectangle in canvas units, bottom-left origin of the root canvas. A transform's local scale
    /// (x, y) scales its rectangle and everything below it about its pivot.
    /// </summary>
    public RectF CanvasRect
    {
        get
        {
            var (local, scale, offset) = Resolve();
            return new RectF(offset.X + scale.X * local.X, offset.Y + scale.Y * local.Y, scale.X * local.Width, scale.Y * local.Height);
        }
    }

    /// <summary>The product of the local scales of this element and its ancestors (text size follows it).</summary>
    public Vector2 ChainScale => Resolve().scale;

    /// <summary>This rectangle in its parent's unscaled frame, and the map from that frame to canvas units.</summary>
    private (RectF local, Vector2 scale, Vector2 offset) Resolve()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is { IsRootCanvas: true }) return (canvas.RootRect, Vector2.One, Vector2.Zero);
        (RectF local, Vector2 scale, Vector2 offset) parent;
        var p = ParentRect;
        if (p is not null) parent = p.Resolve();
        else
        {
            var root = GetComponentInParent<Canvas>();
            parent = (root?.RootRect ?? new RectF(0, 0, Canvas.DEFAULT_REFERENCE_WIDTH, Canvas.DEFAULT_REFERENCE_HEIGHT), Vector2.One, Vector2.Zero);
        }
        var r = Compute(parent.local);
        var k = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        if (k == Vector2.One) return (r, parent.scale, parent.offset);
        var pivotPoint = r.Min + r.Size * Pivot;
        return (r, parent.scale * k, parent.offset + parent.scale * (Vector2.One - k) * pivotPoint);
    }

    /// <summary>This rectangle inside a given parent rectangle.</summary>
    public RectF Compute(RectF parent)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPoint - size * Pivot;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in screen pixels (bottom-left origin).</summary>
    public RectF ScreenRect
    {
        get
        {
            var r = CanvasRect;
            float s = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
            return new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }

    /// <summary>A screen point (pixels, bottom-left origin) relative to this rectangle's pivot, in canvas units.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        float s = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var r = CanvasRect;
        return screen / s - (r.Min + r.Size * Pivot);
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);
}
