namespace Engine;

/// <summary>
/// The back-to-front order of world renderers: by sorting layer, then order in layer, with every
/// renderer inside a sorting group ranked at the group's key first (groups nest).
/// </summary>
public static class RenderOrder
{
    internal readonly record struct Level(int Layer, int Order, int Sequence);

    private static readonly List<(Renderer r, Level[] key)> s_keyed = new();
    private static readonly List<SortingGroup> s_groups = new();

    /// <summary>The visible renderers in drawing order.</summary>
    public static List<Renderer> Collect(IEnumerable<Renderer> renderers)
    {
        // Called every frame: the working lists and ungrouped keys are reused to spare the collector.
        s_keyed.Clear();
        foreach (var r in renderers)
            if (r.IsVisible) s_keyed.Add((r, KeyOf(r)));
        s_keyed.Sort(static (a, b) => Compare(a.key, b.key));
        var result = new List<Renderer>(s_keyed.Count);
        foreach (var (r, _) in s_keyed) result.Add(r);
        s_keyed.Clear();
        return result;
    }

    private static Level[] KeyOf(Renderer r)
    {
        var groups = s_groups;
        groups.Clear();
        for (var t = r.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<SortingGroup>();
            if (g is not null && g.IsActiveAndEnabled) groups.Add(g);
        }
        var own = new Level(SortingLayer.GetLayerValue(r.SortingLayerName), r.SortingOrder, r.Sequence);
        if (groups.Count == 0)
        {
            var single = r.SortKey ??= new Level[1];
            single[0] = own;
            return single;
        }
        var key = new Level[groups.Count + 1];
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[groups.Count - 1 - i];
            key[i] = new Level(SortingLayer.GetLayerValue(g.SortingLayerName), g.SortingOrder, g.Sequence);
        }
        key[^1] = own;
        return key;
    }

    private static int Compare(Level[] a, Level[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
        {
            int c = a[i].Layer.CompareTo(b[i].Layer);
            if (c == 0) c = a[i].Order.CompareTo(b[i].Order);
            // Members of one group stay together: a group and a loose renderer with equal keys
            // are split by sequence so the group never interleaves with outsiders.
            if (c == 0) c = a[i].Sequence.CompareTo(b[i].Sequence);
            if (c != 0) return c;
        }
        return a.Length.CompareTo(b.Length);
    }
}
