namespace Engine;

/// <summary>
/// The back-to-front order of world renderers: by sorting layer, then order in layer, with every
/// renderer inside a sorting group ranked at the group's key first (groups nest). The order of all
/// live renderers is kept and sorted again only when something it depends on changes (a renderer or
/// group comes or goes, a layer or order is set, a group is switched, the hierarchy or the layer list
/// changes); showing and hiding an object needs no sort, drawing skips what is not visible.
/// </summary>
public static class RenderOrder
{
    internal readonly record struct Level(int Layer, int Order, int Sequence);

    private static readonly List<(Renderer r, Level[] key)> s_keyed = new();
    private static readonly List<SortingGroup> s_groups = new();
    private static readonly List<Renderer> s_sorted = new();
    private static int s_version = 1;
    private static int s_sortedVersion;
    private static int s_sortedHierarchy = -1;

    static RenderOrder() => EngineLoop.Resetting += () => { s_sorted.Clear(); Changed(); };

    /// <summary>How many times the cached order has been rebuilt (tests and benchmarks).</summary>
    public static int SortCount { get; private set; }

    /// <summary>Something the order depends on changed: sort before the next draw.</summary>
    internal static void Changed() => s_version++;

    /// <summary>Every live renderer in drawing order, visible or not; re-sorted only after a change.</summary>
    public static IReadOnlyList<Renderer> Current
    {
        get
        {
            if (s_sortedVersion != s_version || s_sortedHierarchy != Transform.HierarchyVersion)
            {
                s_sortedVersion = s_version;
                s_sortedHierarchy = Transform.HierarchyVersion;
                Sort(Renderer.All, visibleOnly: false, s_sorted);
                SortCount++;
            }
            return s_sorted;
        }
    }

    /// <summary>The visible renderers of a set in drawing order (sorted now, not cached).</summary>
    public static List<Renderer> Collect(IEnumerable<Renderer> renderers)
    {
        var result = new List<Renderer>();
        Sort(renderers, visibleOnly: true, result);
        return result;
    }

    private static void Sort(IEnumerable<Renderer> renderers, bool visibleOnly, List<Renderer> into)
    {
        s_keyed.Clear();
        foreach (var r in renderers)
            if (!r.IsDestroyed && (!visibleOnly || r.IsVisible)) s_keyed.Add((r, KeyOf(r)));
        s_keyed.Sort(static (a, b) => Compare(a.key, b.key));
        into.Clear();
        foreach (var (r, _) in s_keyed) into.Add(r);
        s_keyed.Clear();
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
