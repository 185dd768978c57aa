using System.Numerics;
using Engine;

/// <summary>
/// The floating joystick of the input panel with the several-finger rules of <see cref="JoystickFingers"/>
/// (screen pixels, bottom-left origin).
/// </summary>
public sealed class JoystickController : FloatingJoystick, IJoystickReading
{
    private readonly JoystickFingers m_fingers = new();
    private Canvas? m_canvas;
    private Camera? m_camera;

    public bool IsInputting => m_fingers.IsInputting;
    public IReadOnlyList<int> PointerIds => m_fingers.PointerIds;

    protected override void Start()
    {
        base.Start();
        m_canvas = GetComponentInParent<Canvas>();
        if (m_canvas is { RenderMode: CanvasRenderMode.ScreenSpaceCamera }) m_camera = m_canvas.WorldCamera ?? Camera.Main;
        var home = GameSettings.I.JoyStickDefaultPosition;
        RestPosition = new Vector2(home.X, home.Y);
        if (Background is not null)
        {
            Background.AnchoredPosition = RestPosition;
            Background.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// The camera's screen x splits the screen; an overlay canvas (no camera) splits at the screen's
    /// middle, so the joystick also works on the desktop's overlay panel.
    /// </summary>
    private float SplitX() => m_camera is not null ? m_camera.WorldToScreenPoint(m_camera.Transform.Position).X : Screen.Width * 0.5f;

    private Vector2 BackgroundTopRight()
    {
        if (Background is null) return Vector2.Zero;
        var rect = Background.CanvasRect;
        float s = m_canvas?.ScaleFactor ?? 1f;
        return new Vector2(rect.Max.X, rect.Max.Y) * s;
    }

    private bool IsValid(PointerEventData e)
    {
        return m_fingers.IsValid(e.Position, SplitX(), BackgroundTopRight());
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (!IsValid(e)) return;
        bool drives = m_fingers.Down(e.PointerId);
        if (drives) base.OnPointerDown(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (!m_fingers.IsInputting) return;
        if (e.PointerId != m_fingers.DrivingPointer && !IsValid(e)) return;
        base.OnDrag(e);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        if (!m_fingers.PointerIds.Contains(e.PointerId)) return;
        int next = m_fingers.Up(e.PointerId);
        if (next >= 0)
        {
            SetActivePointer(next);
            return;
        }
        ResetStick();
    }
}
