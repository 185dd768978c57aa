namespace Engine;

/// <summary>
/// Walks a canvas depth-first in sibling order (the drawing order: later elements are on top),
/// folding fade groups, masks and raycast blocking into each graphic's entry. The walk itself (which
/// objects, groups, masks and graphics are switched on, in which order) is cached per canvas until
/// the scene's structure or hierarchy changes; alphas and clip rectangles are read fresh each time,
/// since fades and layouts move every frame.
/// </summary>
public static class CanvasTraversal
{
    /// <summary>One object of the cached walk: what it contributes and where its parent entry is.</summary>
    private readonly record struct Node(int Parent, CanvasGroup? Group, RectTransform? Mask, int FirstGraphic, int GraphicCount);

    private sealed class Walk
    {
        public int Structure = -1, Hierarchy = -1;
        public readonly List<Node> Nodes = new();
        public readonly List<Graphic> Graphics = new();
        // Per-call scratch: the folded state of each node.
        public (float alpha, RectF? clip, bool blocks, bool interactable)[] State = [];
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Canvas, Walk> s_walks = new();

    /// <summary>How many times a canvas walk has been rebuilt (tests and benchmarks).</summary>
    public static int RebuildCount { get; private set; }

    public static List<UIHit> Collect(Canvas canvas)
    {
        var list = new List<UIHit>();
        CollectInto(canvas, list);
        return list;
    }

    /// <summary>Fills <paramref name="list"/> with the canvas's graphics in drawing order (the list is cleared first).</summary>
    public static void CollectInto(Canvas canvas, List<UIHit> list)
    {
        list.Clear();
        var walk = WalkOf(canvas);
        if (walk.State.Length < walk.Nodes.Count) walk.State = new (float, RectF?, bool, bool)[walk.Nodes.Count * 2];
        for (int i = 0; i < walk.Nodes.Count; i++)
        {
            var n = walk.Nodes[i];
            var (alpha, clip, blocks, interactable) = n.Parent < 0 ? (1f, (RectF?)null, true, true) : walk.State[n.Parent];
            if (n.Group is { } group)
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
                interactable &= group.Interactable;
            }
            for (int g = 0; g < n.GraphicCount; g++)
                list.Add(new UIHit(walk.Graphics[n.FirstGraphic + g], canvas, alpha, clip, blocks, interactable, list.Count));
            // A mask clips what is below it, not its own graphics.
            if (n.Mask is { } mask)
            {
                var rect = mask.CanvasRect;
                clip = clip is { } c ? c.Intersect(rect) : rect;
            }
            walk.State[i] = (alpha, clip, blocks, interactable);
        }
    }

    private static Walk WalkOf(Canvas canvas)
    {
        var walk = s_walks.GetOrCreateValue(canvas);
        if (walk.Structure == GameObject.StructureVersion && walk.Hierarchy == Transform.HierarchyVersion) return walk;
        walk.Structure = GameObject.StructureVersion;
        walk.Hierarchy = Transform.HierarchyVersion;
        walk.Nodes.Clear();
        walk.Graphics.Clear();
        Build(canvas.Transform, -1, walk);
        RebuildCount++;
        return walk;
    }

    private static void Build(Transform t, int parent, Walk walk)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var group = go.GetComponent<CanvasGroup>();
        int first = walk.Graphics.Count;
        foreach (var c in go.Components)
            if (c is Graphic g && g.Enabled && !g.IsDestroyed) walk.Graphics.Add(g);
        var mask = go.GetComponent<RectMask>();
        RectTransform? maskRect = mask is not null && mask.Enabled ? go.GetComponent<RectTransform>() : null;
        int index = walk.Nodes.Count;
        walk.Nodes.Add(new Node(parent, group is not null && group.Enabled ? group : null, maskRect, first, walk.Graphics.Count - first));
        for (int i = 0; i < t.ChildCount; i++) Build(t.GetChild(i), index, walk);
    }

    /// <summary>
    /// Every pointer-receiving graphic under a screen point, topmost first: higher canvases first,
    /// then later in drawing order. Clipped-away and non-blocking elements are skipped.
    /// </summary>
    public static List<UIHit> RaycastAll(System.Numerics.Vector2 screen)
    {
        var hits = new List<UIHit>();
        var items = s_scratch;
        var canvases = Canvas.ActiveRootsInOrder();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            var p = canvas.ScreenToCanvas(screen);
            CollectInto(canvas, items);
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var h = items[i];
                if (!h.Graphic.RaycastTarget || !h.BlocksRaycasts) continue;
                if (h.Clip is { } clip && !clip.Contains(p)) continue;
                if (!h.Graphic.RectTransform.CanvasRect.Contains(p)) continue;
                hits.Add(h);
            }
        }
        items.Clear();
        return hits;
    }

    private static readonly List<UIHit> s_scratch = new();
}
