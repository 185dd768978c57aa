/*
 * Gathers input from two sources and merges them once per frame. Callbacks registered in the
 * constructor collect typed characters, key presses, clicks and gamepad events between frames,
 * while EarlyUpdate polls the devices' current state. EarlyUpdate joins both into one InputFrame
 * for Input.BeginFrame and empties the key, click and text collections, so each event counts for a
 * single frame. The previous keyboard state and wheel value are carried over, because key edges
 * and scrolling are differences between two frames.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;

namespace Engine.Desktop;

/// <summary>
/// Reads keyboard, mouse, typed text and gamepads at the start of each frame and feeds Input.
/// Besides each device's state at that moment, the key, mouse button and gamepad button events queued
/// since the last frame are read, so a press that goes down and up within one frame still counts: it is
/// held for that frame and released in the next. Mouse positions are mapped from window pixels to frame pixels with
/// the origin at the bottom-left. Backspace repeats while held, like text editors do.
/// </summary>
public sealed class DesktopInputSystem : IEngineSystem, IDisposable
{
    private readonly HashSet<Key> m_pressedSinceFrame = new();
    private readonly bool[] m_clickedSinceFrame = new bool[3];
    private readonly GamepadTaps m_padTaps = new();
    private readonly SdlEvents m_events;

    private const float REPEAT_DELAY = 0.45f;
    private const float REPEAT_INTERVAL = 0.05f;
    private readonly GameWindow m_window;
    private readonly System.Text.StringBuilder m_typed = new();
    private int m_lastWheel;
    private float m_backspaceHeld;
    /// <summary>
    /// Value of m_backspaceHeld, in seconds, at which the next repeated backspace is due.
    /// </summary>
    private float m_nextRepeat;
    private KeyboardState m_previousKeys;

    public DesktopInputSystem(GameWindow window)
    {
        m_window = window;
        window.TextInput += (_, e) =>
        {
            // Control characters are dropped here because EarlyUpdate appends backspace, delete
            // and enter itself; letting them through could enter them twice.
            if (!char.IsControl(e.Character)) m_typed.Append(e.Character);
        };
        m_events = new SdlEvents((button, pressed) => { if (pressed) m_clickedSinceFrame[button] = true; },
            key => m_pressedSinceFrame.Add(key), m_padTaps.Add);
        // The wheel value is a running total, so starting from the current one keeps earlier turns
        // out of the first frame's scroll.
        m_lastWheel = Mouse.GetState().ScrollWheelValue;
    }

    public void Dispose() => m_events.Dispose();

    public void EarlyUpdate()
    {
        var keys = Keyboard.GetState();
        var held = new HashSet<Key>();
        // The cast relies on Key and Keys using the same numbers; codes that Key doesn't define
        // are left out.
        foreach (var k in keys.GetPressedKeys())
            if (Enum.IsDefined(typeof(Key), (int)k)) held.Add((Key)(int)k);
        held.UnionWith(m_pressedSinceFrame);
        // Catches a backspace that went down and up between two polls. If the key was already down
        // in the previous poll, the event is no new tap and the hold branch below handles it.
        bool tappedBack = m_pressedSinceFrame.Contains(Key.Backspace) && !m_previousKeys.IsKeyDown(Keys.Back);
        m_pressedSinceFrame.Clear();

        if (Pressed(keys, Keys.Back) || tappedBack) { m_typed.Append('\b'); m_backspaceHeld = 0; m_nextRepeat = REPEAT_DELAY; }
        else if (keys.IsKeyDown(Keys.Back))
        {
            m_backspaceHeld += Time.UnscaledDeltaTime;
            // A loop, since a slow frame can owe several repeats: going from 0.44 s to 0.56 s
            // passes 0.45, 0.50 and 0.55, giving three backspaces.
            while (m_backspaceHeld >= m_nextRepeat) { m_typed.Append('\b'); m_nextRepeat += REPEAT_INTERVAL; }
        }
        if (Pressed(keys, Keys.Delete)) m_typed.Append('\u007f');
        if (Pressed(keys, Keys.Enter)) m_typed.Append('\r');
        // Must come after the Pressed checks, which compare against the previous frame's state.
        m_previousKeys = keys;

        var mouse = Mouse.GetState(m_window);
        var bounds = m_window.ClientBounds;
        // Scales by the ratio of frame to window size; a window with no width or height gets 1,
        // avoiding a division by zero.
        float sx = bounds.Width > 0 ? (float)Screen.Width / bounds.Width : 1f;
        float sy = bounds.Height > 0 ? (float)Screen.Height / bounds.Height : 1f;
        // Mouse Y grows downwards, so it is subtracted: with a 450 pixel window and a
        // Screen.Height of 900, Y 0 becomes 900 and Y 450 becomes 0.
        var pos = new NVector2(mouse.X * sx, Screen.Height - mouse.Y * sy);
        int wheel = mouse.ScrollWheelValue;
        // Change since the last frame, so a total going from 240 to 480 gives 2.
        float scroll = (wheel - m_lastWheel) / 120f;
        m_lastWheel = wheel;

        var pads = new List<GamepadState>();
        for (int i = 0; i < 4; i++)
        {
            GamePadState s;
            try { s = GamePad.GetState(i); }
            catch (Exception) { continue; }
            if (!s.IsConnected) continue;
            // The pad keeps its slot number: if only slot 1 is connected, it is first in the list
            // but has index 1.
            pads.Add(ToPad(i, s));
        }

        Input.BeginFrame(new InputFrame
        {
            HeldKeys = held,
            MousePosition = pos,
            MouseLeft = mouse.LeftButton == ButtonState.Pressed || m_clickedSinceFrame[0],
            MouseRight = mouse.RightButton == ButtonState.Pressed || m_clickedSinceFrame[1],
            MouseMiddle = mouse.MiddleButton == ButtonState.Pressed || m_clickedSinceFrame[2],
            ScrollDelta = scroll,
            TypedText = m_typed.ToString(),
            Gamepads = m_padTaps.HoldOn(pads),
        });
        // Cleared only after BeginFrame has received the text and clicks, ready to collect for the
        // next frame.
        m_typed.Clear();
        Array.Clear(m_clickedSinceFrame);
    }

    private bool Pressed(KeyboardState now, Keys k) => now.IsKeyDown(k) && !m_previousKeys.IsKeyDown(k);

    private static GamepadState ToPad(int index, GamePadState s)
    {
        var held = new HashSet<GamepadButton>();
        void Add(ButtonState b, GamepadButton g) { if (b == ButtonState.Pressed) held.Add(g); }
        Add(s.Buttons.A, GamepadButton.A);
        Add(s.Buttons.B, GamepadButton.B);
        Add(s.Buttons.X, GamepadButton.X);
        Add(s.Buttons.Y, GamepadButton.Y);
        Add(s.Buttons.Start, GamepadButton.Start);
        Add(s.Buttons.Back, GamepadButton.Back);
        Add(s.Buttons.LeftShoulder, GamepadButton.LeftShoulder);
        Add(s.Buttons.RightShoulder, GamepadButton.RightShoulder);
        Add(s.Buttons.LeftStick, GamepadButton.LeftStick);
        Add(s.Buttons.RightStick, GamepadButton.RightStick);
        Add(s.DPad.Up, GamepadButton.DPadUp);
        Add(s.DPad.Down, GamepadButton.DPadDown);
        Add(s.DPad.Left, GamepadButton.DPadLeft);
        Add(s.DPad.Right, GamepadButton.DPadRight);
        return new GamepadState(index, true, new NVector2(s.ThumbSticks.Left.X, s.ThumbSticks.Left.Y),
            new NVector2(s.ThumbSticks.Right.X, s.ThumbSticks.Right.Y), s.Triggers.Left, s.Triggers.Right, held);
    }
}
