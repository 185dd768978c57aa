/*
 * Checks two caches: RenderOrder's sorted list of world renderers and CanvasTraversal's walk of a
 * canvas. Each test reads the result once to fill the cache, notes SortCount or RebuildCount,
 * makes changes and reads again. An unchanged count proves reuse, and the names in order prove
 * that a change which matters was noticed. Both counters are static, so they are compared with an
 * earlier reading and not with fixed numbers.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>The cached drawing order and UI walk follow every change that matters and nothing else.</summary>
public sealed class DrawCacheTests : EngineTestBase
{
    private static SpriteRenderer Sprite(string name, int order, Transform? parent = null)
    {
        var sr = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Hidden renderers stay in the cached list and are filtered here, which is why hiding one
    /// needs no new sort.
    /// </summary>
    private static string[] Order() => RenderOrder.Current.Where(r => r.IsVisible).Select(r => r.GameObject.Name).ToArray();

    [Fact]
    public void The_world_order_is_sorted_again_only_when_a_layer_order_group_or_parent_changes()
    {
        var a = Sprite("a", 1);
        var b = Sprite("b", 2);
        var c = Sprite("c", 3);
        Assert.Equal(new[] { "a", "b", "c" }, Order());
        // Taken after the first Order call, because reading the order is what brings the sort up
        // to date.
        int sorts = RenderOrder.SortCount;

        // Moving, recolouring and hiding change no key: the same order is used, hidden ones are skipped.
        a.Transform.Position = new Vector3(3, 0, 0);
        b.Color = Color.Red;
        c.GameObject.SetActive(false);
        Assert.Equal(new[] { "a", "b" }, Order());
        c.GameObject.SetActive(true);
        Assert.Equal(new[] { "a", "b", "c" }, Order());
        Assert.Equal(sorts, RenderOrder.SortCount);

        a.SortingOrder = 5;
        Assert.Equal(new[] { "b", "c", "a" }, Order());
        // The layer outranks the order: c has 3 and b has 2, yet c now comes first.
        c.SortingLayerName = "Background";
        Assert.Equal(new[] { "c", "b", "a" }, Order());

        // A group ranks its members at its own key; switching it off or leaving it ranks them alone again.
        var group = new GameObject("group").AddComponent<SortingGroup>();
        group.SortingOrder = 10;
        // b keeps its own order of 2 but ranks at the group's 10, behind a with 5.
        b.Transform.SetParent(group.Transform);
        Assert.Equal(new[] { "c", "a", "b" }, Order());
        group.Enabled = false;
        Assert.Equal(new[] { "c", "b", "a" }, Order());
        group.Enabled = true;
        // At 0 the group puts b ahead of a again, while c stays first through its layer.
        group.SortingOrder = 0;
        Assert.Equal(new[] { "c", "b", "a" }, Order());
        b.Transform.SetParent(null);
        // b has left the group, so raising the group to 10 must not move it; b ranks by its own 2
        // again.
        group.SortingOrder = 10;
        Assert.Equal(new[] { "c", "b", "a" }, Order());

        var d = Sprite("d", 4);
        Assert.Equal(new[] { "c", "b", "d", "a" }, Order());
        GameObject.Destroy(d.GameObject);
        // Destroy takes effect with the frame, so the order is read after it.
        Frame();
        Assert.Equal(new[] { "c", "b", "a" }, Order());

        sorts = RenderOrder.SortCount;
        for (int i = 0; i < 5; i++) { Frame(); _ = Order(); }
        Assert.Equal(sorts, RenderOrder.SortCount);
    }

    [Fact]
    public void The_canvas_walk_is_reused_while_fades_and_layouts_are_read_fresh()
    {
        var canvas = UIBuilder.CreateCanvas();
        var panel = UIBuilder.CreateImage(canvas.Transform, "panel", Vector2.Zero, new Vector2(400, 400), new Vector2(100, 100), Color.White);
        var fade = panel.GameObject.AddComponent<CanvasGroup>();
        panel.GameObject.AddComponent<RectMask>();
        var inner = UIBuilder.CreateImage(panel.Transform, "inner", Vector2.Zero, new Vector2(50, 50), Vector2.Zero, Color.White);
        var label = UIBuilder.CreateText(canvas.Transform, "label", "hi", 20, Color.White);
        string[] Names() => CanvasTraversal.Collect(canvas).Select(h => h.Graphic.GameObject.Name).ToArray();

        Assert.Equal(new[] { "panel", "inner", "label" }, Names());
        int rebuilds = CanvasTraversal.RebuildCount;
        fade.Alpha = 0.25f;
        panel.RectTransform.AnchoredPosition = new Vector2(300, 300);
        var hits = CanvasTraversal.Collect(canvas);
        Assert.Equal(rebuilds, CanvasTraversal.RebuildCount);
        // Index 1 is inner, which has no CanvasGroup of its own: the alpha of its parent's group
        // reaches it, read fresh although the walk was not rebuilt.
        Assert.Equal(0.25f, hits[1].Alpha);
        Assert.Equal(panel.RectTransform.CanvasRect, hits[1].Clip);
        Assert.Null(hits[0].Clip); // the mask clips what is below it, not itself

        inner.GameObject.SetActive(false);
        Assert.Equal(new[] { "panel", "label" }, Names());
        inner.GameObject.SetActive(true);
        // The walk goes depth first, parent before children, so label moves ahead of panel and
        // inner together.
        label.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "label", "panel", "inner" }, Names());
        inner.Enabled = false;
        Assert.Equal(new[] { "label", "panel" }, Names());
        fade.BlocksRaycasts = false;
        inner.Enabled = true;
        // Index 2 is inner again now that label leads; it takes the blocked raycasts from the
        // group on panel.
        Assert.False(CanvasTraversal.Collect(canvas)[2].BlocksRaycasts);
        UIBuilder.CreateImage(inner.Transform, "added", Vector2.Zero, new Vector2(10, 10), Vector2.Zero, Color.White);
        Assert.Equal(new[] { "label", "panel", "inner", "added" }, Names());
    }
}
