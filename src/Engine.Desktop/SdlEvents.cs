using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// A watch on SDL's event queue (the library MonoGame's desktop backend runs on): every mouse button,
/// key and game controller button press is seen as it is queued, so a press that goes down and up
/// between two frames is not lost the way a once-a-frame state read loses it. Events are delivered on
/// the thread that pumps SDL's queue, which is the game loop's.
/// </summary>
public sealed class SdlEvents : IDisposable
{
    private const uint MOUSE_BUTTON_DOWN = 0x401;
    private const uint MOUSE_BUTTON_UP = 0x402;
    private const uint CONTROLLER_BUTTON_DOWN = 0x650;
    private const uint CONTROLLER_BUTTON_UP = 0x651;
    private const string LIBRARY = SdlLibrary.NAME;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [DllImport(LIBRARY, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(EventFilter filter, IntPtr userdata);

    [DllImport(LIBRARY, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(EventFilter filter, IntPtr userdata);

    [DllImport(LIBRARY, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_PushEvent(IntPtr sdlEvent);

    [DllImport(LIBRARY, CallingConvention = CallingConvention.Cdecl)]
    private static extern uint SDL_GetWindowID(IntPtr window);

    static SdlEvents() => SdlLibrary.EnsureResolver();

    private readonly EventFilter m_filter;
    private const uint KEY_DOWN = 0x300;
    private readonly Action<int, bool> m_onMouseButton;
    private readonly Action<Key>? m_onKeyDown;
    private readonly Action<int, GamepadButton>? m_onPadButtonDown;
    private bool m_installed;

    /// <param name="onMouseButton">(button 0 left, 1 right, 2 middle; pressed) for each press and release.</param>
    /// <param name="onKeyDown">Each key press (auto-repeats included) of a key the engine knows.</param>
    /// <param name="onPadButtonDown">(the controller's SDL instance id, button) for each press of a button the engine knows.</param>
    internal SdlEvents(Action<int, bool> onMouseButton, Action<Key>? onKeyDown = null, Action<int, GamepadButton>? onPadButtonDown = null)
    {
        m_onMouseButton = onMouseButton;
        m_onKeyDown = onKeyDown;
        m_onPadButtonDown = onPadButtonDown;
        m_filter = Watch; // kept in a field: the native side holds only a pointer to it
        try
        {
            SDL_AddEventWatch(m_filter, IntPtr.Zero);
            m_installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning($"SDL's event queue cannot be watched ({e.Message}); clicks are read once a frame");
        }
    }

    private int Watch(IntPtr userdata, IntPtr e)
    {
        try
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then button, state.
            uint type = (uint)Marshal.ReadInt32(e);
            if (type == KEY_DOWN && m_onKeyDown is not null)
            {
                // SDL_KeyboardEvent: type, timestamp, windowID, state, repeat, padding, keysym (scancode, sym, mod).
                if (ToKey(Marshal.ReadInt32(e, 20)) is { } key) m_onKeyDown(key);
            }
            else if (type == CONTROLLER_BUTTON_DOWN && m_onPadButtonDown is not null)
            {
                // SDL_ControllerButtonEvent: type, timestamp, which (the joystick's instance id), then button, state.
                if (ToPadButton(Marshal.ReadByte(e, 12)) is { } button) m_onPadButtonDown(Marshal.ReadInt32(e, 8), button);
            }
            else if (type is MOUSE_BUTTON_DOWN or MOUSE_BUTTON_UP)
            {
                int button = Marshal.ReadByte(e, 16) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button >= 0) m_onMouseButton(button, type == MOUSE_BUTTON_DOWN);
            }
        }
        catch (Exception ex) { Debug.LogException(ex); }
        return 1;
    }

    /// <summary>An SDL key code (layout-aware, as typed) as the engine's key, or null for keys it does not name.</summary>
    public static Key? ToKey(int sym)
    {
        // Keys without a character have their scan code with bit 30 set (0x4000_0000 | scancode).
        Key? k = sym switch
        {
            >= 'a' and <= 'z' => Key.A + (sym - 'a'),
            >= '0' and <= '9' => Key.D0 + (sym - '0'),
            8 => Key.Backspace, 9 => Key.Tab, 13 => Key.Enter, 27 => Key.Escape, 32 => Key.Space, 127 => Key.Delete,
            0x4000_004F => Key.Right, 0x4000_0050 => Key.Left, 0x4000_0051 => Key.Down, 0x4000_0052 => Key.Up,
            0x4000_0049 => Key.Insert, 0x4000_004A => Key.Home, 0x4000_004B => Key.PageUp,
            0x4000_004D => Key.End, 0x4000_004E => Key.PageDown,
            >= 0x4000_003A and <= 0x4000_0045 => Key.F1 + (sym - 0x4000_003A),
            0x4000_00E0 => Key.LeftControl, 0x4000_00E1 => Key.LeftShift, 0x4000_00E2 => Key.LeftAlt,
            0x4000_00E4 => Key.RightControl, 0x4000_00E5 => Key.RightShift, 0x4000_00E6 => Key.RightAlt,
            _ => null,
        };
        return k;
    }

    /// <summary>An SDL game controller button as the engine's, or null for buttons it does not name (guide, paddles).</summary>
    public static GamepadButton? ToPadButton(int sdlButton) => sdlButton switch
    {
        0 => GamepadButton.A, 1 => GamepadButton.B, 2 => GamepadButton.X, 3 => GamepadButton.Y,
        4 => GamepadButton.Back, 6 => GamepadButton.Start, 7 => GamepadButton.LeftStick, 8 => GamepadButton.RightStick,
        9 => GamepadButton.LeftShoulder, 10 => GamepadButton.RightShoulder,
        11 => GamepadButton.DPadUp, 12 => GamepadButton.DPadDown, 13 => GamepadButton.DPadLeft, 14 => GamepadButton.DPadRight,
        _ => null,
    };

    /// <summary>Queues a game controller button event as the device would (tests).</summary>
    public static void PushPadButton(int instanceId, int sdlButton, bool pressed)
    {
        var e = Marshal.AllocHGlobal(64);
        try
        {
            for (int i = 0; i < 64; i += 4) Marshal.WriteInt32(e, i, 0);
            Marshal.WriteInt32(e, 0, (int)(pressed ? CONTROLLER_BUTTON_DOWN : CONTROLLER_BUTTON_UP));
            Marshal.WriteInt32(e, 8, instanceId);
            Marshal.WriteByte(e, 12, (byte)sdlButton);
            Marshal.WriteByte(e, 13, (byte)(pressed ? 1 : 0));
            SDL_PushEvent(e);
        }
        finally { Marshal.FreeHGlobal(e); }
    }

    /// <summary>Queues a mouse button event as the device would (tests).</summary>
    public static void PushMouseButton(int button, bool pressed, int x, int y)
    {
        var e = Marshal.AllocHGlobal(64);
        try
        {
            for (int i = 0; i < 64; i += 4) Marshal.WriteInt32(e, i, 0);
            Marshal.WriteInt32(e, 0, (int)(pressed ? MOUSE_BUTTON_DOWN : MOUSE_BUTTON_UP));
            Marshal.WriteByte(e, 16, (byte)(button switch { 0 => 1, 1 => 3, _ => 2 }));
            Marshal.WriteByte(e, 17, (byte)(pressed ? 1 : 0));
            Marshal.WriteByte(e, 18, 1);
            Marshal.WriteInt32(e, 20, x);
            Marshal.WriteInt32(e, 24, y);
            SDL_PushEvent(e);
        }
        finally { Marshal.FreeHGlobal(e); }
    }

    /// <summary>Queues a key event with an SDL key code (tests).</summary>
    public static void PushKey(IntPtr window, int sdlKeyCode, int scanCode, bool pressed)
    {
        var e = Marshal.AllocHGlobal(64);
        try
        {
            for (int i = 0; i < 64; i += 4) Marshal.WriteInt32(e, i, 0);
            // SDL_KeyboardEvent: type, timestamp, windowID, state, repeat, padding, then keysym (scancode, sym, mod).
            Marshal.WriteInt32(e, 0, pressed ? 0x300 : 0x301);
            Marshal.WriteInt32(e, 8, (int)SDL_GetWindowID(window));
            Marshal.WriteByte(e, 12, (byte)(pressed ? 1 : 0));
            Marshal.WriteInt32(e, 16, scanCode);
            Marshal.WriteInt32(e, 20, sdlKeyCode);
            SDL_PushEvent(e);
        }
        finally { Marshal.FreeHGlobal(e); }
    }

    public void Dispose()
    {
        if (!m_installed) return;
        m_installed = false;
        SDL_DelEventWatch(m_filter, IntPtr.Zero);
    }
}
