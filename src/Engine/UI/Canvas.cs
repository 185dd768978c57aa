using System.Numerics;

namespace Engine;

/// <summary>
/// A screen-space UI root scaled from a reference resolution: the scale blends the width and height
/// ratios logarithmically by MatchWidthOrHeight (0 width, 1 height), so a 1280x720 screen draws a
/// 1920x1080 layout at two thirds.
/// </summary>
public sealed class Canvas : Component
{
    public const float DEFAULT_REFERENCE_WIDTH = 1920f;
    public const float DEFAULT_REFERENCE_HEIGHT = 1080f;
    private static readonly List<Canvas> s_all = new();

    static Canvas() => EngineLoop.Resetting += s_all.Clear;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    public Camera? WorldCamera { get; set; }
    /// <summary>Canvases draw in increasing order; higher ones receive pointers first.</summary>
    public int SortingOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(DEFAULT_REFERENCE_WIDTH, DEFAULT_REFERENCE_HEIGHT);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public static IReadOnlyList<Canvas> All => s_all;

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas) return GetRoot().ScaleFactor;
            float w = Screen.Width / MathF.Max(1f, ReferenceResolution.X);
            float h = Screen.Height / MathF.Max(1f, ReferenceResolution.Y);
            float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, MathF.Log2(w) * (1 - m) + MathF.Log2(h) * m);
        }
    }

    private Canvas GetRoot()
    {
        Canvas root = this;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    /// <summary>The whole screen in canvas units.</summary>
    public RectF RootRect
    {
        get
        {
            float s = ScaleFactor;
            return new RectF(0, 0, Screen.Width / s, Screen.Height / s);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    protected override void Awake()
    {
        s_all.Add(this);
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnDestroy() => s_all.Remove(this);

    /// <summary>Root canvases that are active, in drawing order.</summary>
    public static List<Canvas> ActiveRootsInOrder()
    {
        var list = new List<Canvas>();
        foreach (var c in s_all)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) list.Add(c);
        // Stable by creation for equal orders.
        return list.Select((c, i) => (c, i)).OrderBy(p => p.c.SortingOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
    }
}
