namespace Engine;

/// <summary>Makes every renderer below it sort as one unit at the group's own layer and order.</summary>
public sealed class SortingGroup : Component
{
    private static int s_sequence;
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

    internal int Sequence { get; private set; }

    protected override void Awake()
    {
        Sequence = ++s_sequence;
        RenderOrder.Changed();
    }

    // A group that is switched on or off changes the keys of everything below it.
    protected override void OnEnable() => RenderOrder.Changed();
    protected override void OnDisable() => RenderOrder.Changed();
    protected override void OnDestroy() => RenderOrder.Changed();
}
