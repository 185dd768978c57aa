using System.Numerics;

namespace Engine;

/// <summary>
/// An on-screen stick that appears under the finger: the component's own rectangle is the touch
/// area; Background jumps to the pointer, Handle follows it within the background's radius.
/// Input is (0, 0) inside DeadZone; past MoveThreshold the background follows the finger.
/// One pointer drives it at a time (the first down); the hooks are virtual for richer rules.
/// </summary>
public class FloatingJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 m_input;
    private int? m_pointerId;

    public RectTransform? Background { get; set; }
    public RectTransform? Handle { get; set; }
    public float HandleRange { get; set; } = 1f;
    public float DeadZone { get; set; }
    public float MoveThreshold { get; set; } = 1f;
    /// <summary>Where the background rests when no finger is on it (anchored position in the area).</summary>
    public Vector2 RestPosition { get; set; } = new(250, 250);
    public bool HideWhenIdle { get; set; }

    public float Horizontal => m_input.X;
    public float Vertical => m_input.Y;
    public Vector2 Direction => m_input;
    public int? ActivePointerId => m_pointerId;

    protected override void Start() => ResetStick();

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (m_pointerId is not null) return;
        m_pointerId = e.PointerId;
        if (Background is not null)
        {
            Background.GameObject.SetActive(true);
            Background.AnchoredPosition = AreaLocal(e.Position);
        }
        OnDrag(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (e.PointerId != m_pointerId || Background is null) return;
        var rect = Background.CanvasRect;
        var radius = rect.Size * 0.5f;
        if (radius.X <= 0 || radius.Y <= 0) return;
        float s = Background.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var offset = (e.Position / s - rect.Center) / radius;
        HandleInput(offset.Length(), offset.Length() > 0 ? Vector2.Normalize(offset) : Vector2.Zero, radius, offset);
        if (Handle is not null) Handle.AnchoredPosition = m_input * radius * HandleRange;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != m_pointerId) return;
        ResetStick();
    }

    /// <summary>Sets the input from the stick's offset (in radii) and drags the background past the threshold.</summary>
    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Vector2 raw)
    {
        if (magnitude > MoveThreshold && Background is not null)
            Background.AnchoredPosition += normalised * (magnitude - MoveThreshold) * radius;
        if (magnitude <= DeadZone) m_input = Vector2.Zero;
        else m_input = magnitude > 1f ? normalised : raw;
    }

    /// <summary>Lets go: input zero, handle centred, background back at rest.</summary>
    protected void ResetStick()
    {
        m_pointerId = null;
        m_input = Vector2.Zero;
        if (Handle is not null) Handle.AnchoredPosition = Vector2.Zero;
        if (Background is not null)
        {
            Background.AnchoredPosition = RestPosition;
            Background.GameObject.SetActive(!HideWhenIdle);
        }
    }

    /// <summary>Lets a derived joystick hand the stick to another pointer.</summary>
    protected void SetActivePointer(int? id) => m_pointerId = id;

    /// <summary>A screen point as an anchored position for a background anchored at the area's bottom-left.</summary>
    protected Vector2 AreaLocal(Vector2 screen)
    {
        var area = GetComponent<RectTransform>()!;
        float s = area.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        return screen / s - area.CanvasRect.Min;
    }
}
