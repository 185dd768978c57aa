using System.Numerics;
using Engine;

namespace Orvane;

/// <summary>
/// Fits a canvas's direct child (UiRoot) into the screen's safe area, shrinking it uniformly when
/// the reference layout would not fit (KeepWidth / KeepHeight).
/// </summary>
public sealed class SafeAreaController : Behaviour
{
    /// <summary>The driven properties: anchored position, scale, anchors, size and pivot.</summary>
    public const int TrackingProperties = 65510;

    private RectF m_safeAreaScale = new(0, 0, 1, 1);
    private bool m_isDirty = true;
    private RectTransform? m_uiRoot;

    /// <summary>Setting it marks the layout dirty, so a root assigned after enabling is fitted too.</summary>
    public RectTransform? UiRoot
    {
        get => m_uiRoot;
        set
        {
            m_uiRoot = value;
            m_isDirty = true;
        }
    }
    public bool KeepWidth { get; set; }
    public bool KeepHeight { get; set; }
    public RectF SafeAreaScale => m_safeAreaScale;
    public bool IsDirty => m_isDirty;

    private Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>Our canvases always scale with the screen size from a reference resolution.</summary>
    public bool ResolutionKeepingEnabled => Canvas is not null;

    protected override void OnEnable() => Apply();
    protected override void Update() => Apply();
    protected override void OnDisable() => m_isDirty = true;

    /// <summary>Derives the keep flags from the canvas's width/height match.</summary>
    public void Reset()
    {
        float match = Canvas?.MatchWidthOrHeight ?? 0.5f;
        KeepWidth = match == 0f;
        KeepHeight = match == 1f;
    }

    /// <summary>Clears UiRoot (with an error) when it is not a direct child.</summary>
    public void Validate()
    {
        if (UiRoot is not null && UiRoot.Transform.Parent != Transform)
        {
            Debug.LogError("uiRoot is not directly child.");
            m_uiRoot = null;
        }
    }

    public void SetSafeAreaScale(RectF scale)
    {
        if (scale == m_safeAreaScale) return;
        m_safeAreaScale = scale;
        m_isDirty = true;
    }

    public void Apply()
    {
        var (sx, sy, sw, sh) = Application.Platform.SafeArea;
        var (screenW, screenH) = Application.Platform.ScreenSize;
        if (screenW <= 0 || screenH <= 0) return;
        float x0 = MathF.Max(sx, 0), y0 = MathF.Max(sy, 0);
        float w = MathF.Min(sw, screenW - x0), h = MathF.Min(sh, screenH - y0);
        SetSafeAreaScale(new RectF(x0 / screenW, y0 / screenH, w / screenW, h / screenH));

        if (!m_isDirty) return;
        m_isDirty = false;
        if (UiRoot is null) return;
        var canvas = Canvas;
        UiRoot.Pivot = Vector2.Zero;
        var scale = m_safeAreaScale;
        if (canvas is { IsRootCanvas: true })
        {
            float c = 1f;
            if (ResolutionKeepingEnabled)
            {
                var size = GetComponent<RectTransform>()!.CanvasRect.Size;
                var reference = canvas.ReferenceResolution;
                if (KeepWidth && reference.X > size.X * scale.Width) c = MathF.Min(scale.Width, 1f);
                if (KeepHeight && reference.Y > size.Y * scale.Height) c = MathF.Min(scale.Height, c);
            }
            UiRoot.Transform.LocalScale = new Vector3(c, c, c);
            UiRoot.AnchorMin = new Vector2(scale.X, scale.Y);
            UiRoot.AnchorMax = new Vector2(scale.X + scale.Width / c, scale.Y + scale.Height / c);
        }
        else
        {
            UiRoot.Transform.LocalScale = Vector3.One;
            UiRoot.AnchorMin = Vector2.Zero;
            UiRoot.AnchorMax = Vector2.One;
        }
        UiRoot.OffsetMin = Vector2.Zero;
        UiRoot.OffsetMax = Vector2.Zero;
    }
}
