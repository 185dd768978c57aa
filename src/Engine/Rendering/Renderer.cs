namespace Engine;

/// <summary>Something drawn in the world by the cameras, ordered by sorting layer, then order in layer.</summary>
public abstract class Renderer : Component, IAlphaTarget
{
    private static readonly List<Renderer> s_all = new();
    private static int s_sequence;

    static Renderer() => EngineLoop.Resetting += s_all.Clear;

    public string SortingLayerName { get; set; } = SortingLayer.DEFAULT;
    public int SortingOrder { get; set; }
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
    }

    protected override void OnDestroy() => s_all.Remove(this);

}
