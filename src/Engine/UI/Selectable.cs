/*
 * Remembers which pointers press a widget and whether one hovers over it, and shows that as a
 * tint. Pointer events change only this state; LateUpdate then works out CurrentTint and hands it
 * to the target graphic. The interface methods forward presses and releases to virtual handlers,
 * which subclasses such as Slider extend while calling the base.
 */
namespace Engine;

/// <summary>Base of pressable widgets: interactable flag and colour tints of its target graphic by state.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Holds pointer ids rather than a count, so with two fingers down the widget stays pressed
    /// until both are released.
    /// </summary>
    private readonly HashSet<int> m_pressing = new();
    private bool m_hovered;

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledColor { get; set; } = new(0.7f, 0.7f, 0.7f, 0.5f);

    public bool IsPressed => m_pressing.Count > 0;
    public bool IsHovered => m_hovered;

    /// <summary>Interactable here and in every fade group above.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        // Starts at the widget's own transform, so a group on the same object counts too; a
        // disabled CanvasGroup blocks nothing.
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    /// <summary>
    /// The order sets precedence: disabled hides pressed, and pressed hides hovered.
    /// </summary>
    public Color CurrentTint =>
        !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : m_hovered ? HighlightedColor : NormalColor;

    protected override void Awake()
    {
        // Keeps a graphic that was assigned earlier.
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void LateUpdate() => TargetGraphic?.SetTint(CurrentTint);

    protected override void OnDisable()
    {
        // Without this a widget disabled in mid-press would still count as pressed when enabled
        // again.
        m_pressing.Clear();
        m_hovered = false;
        TargetGraphic?.SetTint(NormalColor);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => HandlePointerDown(e);
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => HandlePointerUp(e);
    void IPointerEnterHandler.OnPointerEnter(PointerEventData e) => m_hovered = true;
    void IPointerExitHandler.OnPointerExit(PointerEventData e) => m_hovered = false;

    protected virtual void HandlePointerDown(PointerEventData e)
    {
        if (IsInteractable()) m_pressing.Add(e.PointerId);
    }

    /// <summary>
    /// Not guarded by IsInteractable, so a press is forgotten even if the widget was blocked
    /// meanwhile.
    /// </summary>
    protected virtual void HandlePointerUp(PointerEventData e) => m_pressing.Remove(e.PointerId);
}
