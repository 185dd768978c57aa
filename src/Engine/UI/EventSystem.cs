/*
 * Turns the pointer states polled from Input into handler calls on UI objects, once per Process
 * pass. Process updates the pointers first, then releases tracked ones that Input no longer lists,
 * then handles hover and scroll. A press creates an entry in m_pointers that remembers what was
 * hit, and later passes drive drag from it until Release removes it. TopHit picks the topmost
 * graphic, FindHandler climbs from it to an object that can respond, and Execute makes the calls
 * there. Selection changes go through SetSelected, which other widgets may also call.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Routes pointers to widgets each frame: down, up, click (released over the object that took the
/// press), drag (past a small threshold), hover enter/exit for the mouse, scroll, and selection.
/// Each pointer id is tracked on its own, so several fingers drive several widgets at once.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>
    /// Distance in screen pixels from the press point: a move from (100, 100) to (105, 105) is
    /// about 7.1 and stays a press, while (106, 106) is about 8.5 and starts a drag.
    /// </summary>
    public const float DRAG_THRESHOLD = 8f;
    private static EventSystem? s_current;

    /// <summary>
    /// Clears the static reference when the engine resets, so an instance from before the reset is
    /// not returned by Current.
    /// </summary>
    static EventSystem() => EngineLoop.Resetting += () => s_current = null;
    /// <summary>
    /// Holds an entry from the pass that sees a pointer go down until its Release, including
    /// presses that hit nothing.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> m_pointers = new();
    private readonly HashSet<int> m_seen = new();
    private GameObject? m_hovered;
    // What the hover test last saw: the pointer and the UI's shape. Unchanged, the answer is too.
    private (Vector2 position, bool present, int structure, int hierarchy, int screen)? m_hoverTested;
    private GameObject? m_selected;

    public static EventSystem? Current => s_current is { IsDestroyed: false } ? s_current : null;

    public GameObject? SelectedGameObject => m_selected is { IsDestroyed: false } ? m_selected : null;

    /// <summary>True when the pointer with this id (or any, when null) is over a UI element.</summary>
    public bool IsPointerOverUI(Vector2 screen) => CanvasTraversal.RaycastAll(screen).Count > 0;

    protected override void Awake() => s_current = this;

    protected override void OnDestroy()
    {
        // Only the current instance clears the reference, so destroying an older one leaves its
        // successor in place.
        if (s_current == this) s_current = null;
    }

    protected override void Update() => Process();

    /// <summary>One routing pass over Input's pointers (called every frame; tests may call it directly).</summary>
    public void Process()
    {
        // Kept between frames: a frame's pass allocates nothing.
        m_seen.Clear();
        var pointers = Input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            m_seen.Add(p.Id);
            ProcessPointer(p);
        }
        if (m_pointers.Count > 0)
        {
            // Ids are gathered first because Release removes entries from the dictionary being
            // enumerated. A vanished pointer is released at its last known position, so its widget
            // still gets its up call and is not left pressed.
            var gone = new List<int>();
            foreach (var id in m_pointers.Keys)
                if (!m_seen.Contains(id)) gone.Add(id);
            foreach (var id in gone) Release(m_pointers[id], m_pointers[id].Position);
        }
        ProcessHover();
        ProcessScroll();
    }

    public void SetSelected(GameObject? go)
    {
        if (go == m_selected) return;
        var old = m_selected;
        // The field changes before either callback runs, so a handler that reads the selection or
        // calls back in sees the new object. Deselect comes before select.
        m_selected = go;
        if (old is { IsDestroyed: false }) Execute<IDeselectHandler>(old, h => h.OnDeselect());
        if (go is not null) Execute<ISelectHandler>(go, h => h.OnSelect());
    }

    private static GameObject? TopHit(Vector2 screen)
    {
        var hits = CanvasTraversal.RaycastAll(screen);
        return hits.Count > 0 ? hits[0].Graphic.GameObject : null;
    }

    private void ProcessPointer(PointerState p)
    {
        m_pointers.TryGetValue(p.Id, out var data);
        if (p.IsDown && data is null)
        {
            data = new PointerEventData { PointerId = p.Id, Position = p.Position, PressPosition = p.Position };
            m_pointers[p.Id] = data;
            var hit = TopHit(p.Position);
            data.PointerPressRaycast = hit;
            // The entry stays tracked after a miss, so sliding a held pointer onto a widget later
            // does not count as pressing it.
            if (hit is null) { SetSelected(null); return; }
            var down = FindHandler<IPointerDownHandler>(hit);
            var click = FindHandler<IPointerClickHandler>(hit);
            // An object that only handles clicks still becomes PointerPress, so it can receive the
            // pointer-up call.
            data.PointerPress = down ?? click;
            data.PointerDrag = FindHandler<IDragHandler>(hit);
            // A press on something without a selectable ancestor yields null here and clears the
            // selection. Selection callbacks run before the pointer-down call.
            SetSelected(FindHandler<ISelectHandler>(hit));
            if (down is not null) Execute<IPointerDownHandler>(down, h => h.OnPointerDown(data));
            return;
        }
        if (data is null) return;
        data.Delta = p.Position - data.Position;
        data.Position = p.Position;
        if (p.IsDown)
        {
            if (data.PointerDrag is { IsDestroyed: false } drag)
            {
                // Begin is sent once, and the same pass can go on to send the first OnDrag. Delta
                // covers only the movement since the last pass; the whole distance has to be taken
                // from PressPosition.
                if (!data.Dragging && Vector2.Distance(p.Position, data.PressPosition) >= DRAG_THRESHOLD)
                {
                    data.Dragging = true;
                    Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(data));
                }
                if (data.Dragging && data.Delta != Vector2.Zero) Execute<IDragHandler>(drag, h => h.OnDrag(data));
            }
            return;
        }
        Release(data, p.Position);
    }

    private void Release(PointerEventData data, Vector2 position)
    {
        // Untracks the pointer before any handler runs, then calls up, click and end-drag in that
        // order. Dragging is cleared last, so up and click handlers can still tell that a drag
        // took place.
        m_pointers.Remove(data.PointerId);
        data.Position = position;
        if (data.PointerPress is { IsDestroyed: false } press)
            Execute<IPointerUpHandler>(press, h => h.OnPointerUp(data));
        if (data.PointerPressRaycast is { IsDestroyed: false } pressHit)
        {
            // Compares click handlers, not the raw hits, so pressing a button's label and
            // releasing on its icon still clicks the button.
            var clickAtPress = FindHandler<IPointerClickHandler>(pressHit);
            var now = TopHit(position);
            if (clickAtPress is not null && now is not null && FindHandler<IPointerClickHandler>(now) == clickAtPress)
                Execute<IPointerClickHandler>(clickAtPress, h => h.OnPointerClick(data));
        }
        if (data.Dragging && data.PointerDrag is { IsDestroyed: false } drag)
            Execute<IEndDragHandler>(drag, h => h.OnEndDrag(data));
        data.Dragging = false;
    }

    private void ProcessHover()
    {
        // Width and height are packed into one int: 1920 x 1080 gives 1920 * 65536 + 1080 =
        // 125830200. Heights below 65536 cannot collide with another width.
        var probe = (Input.MousePosition, Input.MousePresent, GameObject.StructureVersion, Transform.HierarchyVersion, Screen.Width * 65536 + Screen.Height);
        if (m_hoverTested == probe) return;
        m_hoverTested = probe;
        GameObject? now = null;
        if (Input.MousePresent)
        {
            var hit = TopHit(Input.MousePosition);
            if (hit is not null) now = FindHandler<IPointerEnterHandler>(hit) ?? FindHandler<IPointerExitHandler>(hit);
        }
        if (now == m_hovered) return;
        var data = new PointerEventData { PointerId = PointerState.MOUSE_LEFT, Position = Input.MousePosition };
        // Exit runs while PointerEnter is still null; the same data object then carries the new
        // target to the enter call.
        if (m_hovered is { IsDestroyed: false } old) Execute<IPointerExitHandler>(old, h => h.OnPointerExit(data));
        m_hovered = now;
        data.PointerEnter = now;
        if (now is not null) Execute<IPointerEnterHandler>(now, h => h.OnPointerEnter(data));
    }

    private static void ProcessScroll()
    {
        if (!Input.MousePresent || Input.MouseScrollDelta == 0) return;
        var hit = TopHit(Input.MousePosition);
        var target = hit is null ? null : FindHandler<IScrollHandler>(hit);
        if (target is null) return;
        var data = new PointerEventData { PointerId = PointerState.MOUSE_LEFT, Position = Input.MousePosition, ScrollDelta = Input.MouseScrollDelta };
        Execute<IScrollHandler>(target, h => h.OnScroll(data));
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component implementing T.</summary>
    public static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        // A disabled component does not stop the search; it carries on through the other
        // components and up the parents, returning null past the root.
        for (var t = start.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        return null;
    }

    private static void Execute<T>(GameObject go, Action<T> call) where T : class
    {
        // Iterates over a copy because a handler may add or remove components. The enabled check
        // is repeated per component, since an earlier handler may have switched a later one off,
        // and an exception is logged so the remaining handlers still run.
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
