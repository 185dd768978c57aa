namespace Engine;

/// <summary>
/// Walks a canvas depth-first in sibling order (the drawing order: later elements are on top),
/// folding fade groups, masks and raycast blocking into each graphic's entry.
/// </summary>
public static class CanvasTraversal
{
    public static List<UIHit> Collect(Canvas canvas)
    {
        var list = new List<UIHit>();
        Walk(canvas.Transform, canvas, 1f, null, true, true, list);
        return list;
    }

    private static void Walk(Transform t, Canvas canvas, float alpha, RectF? clip, bool blocks, bool interactable, List<UIHit> list)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
            interactable &= group.Interactable;
        }
        foreach (var c in go.Components)
            if (c is Graphic g && g.Enabled && !g.IsDestroyed)
                list.Add(new UIHit(g, canvas, alpha, clip, blocks, interactable, list.Count));
        var mask = go.GetComponent<RectMask>();
        if (mask is not null && mask.Enabled)
        {
            var r = go.GetComponent<RectTransform>()?.CanvasRect;
            if (r is { } rect) clip = clip is { } c ? c.Intersect(rect) : rect;
        }
        foreach (var child in t.Children.ToArray()) Walk(child, canvas, alpha, clip, blocks, interactable, list);
    }

    /// <summary>
    /// Every pointer-receiving graphic under a screen point, topmost first: higher canvases first,
    /// then later in drawing order. Clipped-away and non-blocking elements are skipped.
    /// </summary>
    public static List<UIHit> RaycastAll(System.Numerics.Vector2 screen)
    {
        var hits = new List<UIHit>();
        var canvases = Canvas.ActiveRootsInOrder();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            var p = canvas.ScreenToCanvas(screen);
            var items = Collect(canvas);
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var h = items[i];
                if (!h.Graphic.RaycastTarget || !h.BlocksRaycasts) continue;
                if (h.Clip is { } clip && !clip.Contains(p)) continue;
                if (!h.Graphic.RectTransform.CanvasRect.Contains(p)) continue;
                hits.Add(h);
            }
        }
        return hits;
    }
}
