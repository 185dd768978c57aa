namespace Engine;

/// <summary>Makes every renderer below it sort as one unit at the group's own layer and order.</summary>
public sealed class SortingGroup : Component
{
    private static int s_sequence;

    public string SortingLayerName { get; set; } = SortingLayer.DEFAULT;
    public int SortingOrder { get; set; }
    internal int Sequence { get; private set; }

    protected override void Awake() => Sequence = ++s_sequence;
}
