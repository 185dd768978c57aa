/*
 * Maps a pointer's horizontal position to a number and shows it by moving the anchors of a fill
 * and a handle. Pressing and dragging both go through SetFromPointer to NormalizedValue and on to
 * the Value setter, which limits the number, redraws and then notifies listeners.
 */
using System.Numerics;

namespace Engine;

/// <summary>A horizontal value between MinValue and MaxValue, set by pressing or dragging along it.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float m_value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => m_value;
        set
        {
            // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are sorted
            // first and MinValue may be the larger one. NaN and infinities become MinValue.
            float v = float.IsFinite(value) ? Math.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue)) : MinValue;
            if (WholeNumbers) v = MathF.Round(v);
            // Compared before the field is overwritten; the visuals are refreshed even when the
            // value stays the same, but listeners are called only on a change.
            bool changed = v != m_value;
            m_value = v;
            UpdateVisuals();
            if (changed) OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0. With bounds 10 and 20, a value of
        // 15 gives 0.5.
        get => MaxValue == MinValue ? 0f : (m_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Setting the bounds or the rectangles does not redraw, so the first drawing happens here.
    /// </summary>
    protected override void Start() => UpdateVisuals();

    protected override void HandlePointerDown(PointerEventData e)
    {
        base.HandlePointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var r = RectTransform.ScreenRect;
        if (r.Width <= 0) return;
        // With the left edge at 100 and a width of 200, a pointer at 150 gives 0.25; positions
        // past either end are clamped by the setter.
        NormalizedValue = (screen.X - r.X) / r.Width;
    }

    private RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            // Zero offsets tie the fill to its anchors, so it follows the parent's size without
            // another update.
            FillRect.AnchorMax = new Vector2(t, 1);
            FillRect.OffsetMin = Vector2.Zero;
            FillRect.OffsetMax = Vector2.Zero;
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, 0.5f);
            HandleRect.AnchorMax = new Vector2(t, 0.5f);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }
}
