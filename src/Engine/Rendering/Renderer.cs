namespace Engine;

/// <summary>Something drawn in the world by the cameras, ordered by sorting layer, then order in layer.</summary>
public abstract class Renderer : Component, IAlphaTarget
{
    private static readonly List<Renderer> s_all = new();
    private static int s_sequence;

    static Renderer() => EngineLoop.Resetting += s_all.Clear;

    private string m_sortingLayerName = SortingLayer.DEFAULT;
    private int m_sortingOrder;

    public string SortingLayerName
    {
        get => m_sortingLayerName;
        set { if (m_sortingLayerName != value) { m_sortingLayerName = value; RenderOrder.Changed(); } }
    }

    public int SortingOrder
    {
        get => m_sortingOrder;
        set { if (m_sortingOrder != value) { m_sortingOrder = value; RenderOrder.Changed(); } }
    }

    public Color Color { get; set; } = Color.White;
    /// <summary>Creation order: the last tie-breaker, so equal keys draw in a stable order.</summary>
    internal int Sequence { get; private set; }
    /// <summary>Reused sort key of an ungrouped renderer (see RenderOrder).</summary>
    internal RenderOrder.Level[]? SortKey { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Every live renderer, in creation order (inactive ones included).</summary>
    public static IReadOnlyList<Renderer> All => s_all;

    protected override void Awake()
    {
        Sequence = ++s_sequence;
        s_all.Add(this);
        RenderOrder.Changed();
    }

    protected override void OnDestroy()
    {
        s_all.Remove(this);
        RenderOrder.Changed();
    }

}
