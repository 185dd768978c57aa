/*
 * Turns one InputFrame per frame into state that game code can poll. Keys, mouse buttons and
 * gamepads are kept for the current and the preceding feed, and the Down and Up queries compare
 * the two. BeginFrame shifts current to previous before it stores the new frame, so it must run
 * once per frame ahead of the readers: a second feed with the same devices would wipe out presses
 * and releases. Clear empties both generations together.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The devices as the game reads them: held keys, presses and releases this frame, the mouse, pointers
/// (mouse buttons and touches) and gamepads. Fed once per frame by the backend's early update.
/// </summary>
public static class Input
{
    private static HashSet<Key> s_held = new();
    private static HashSet<Key> s_previous = new();
    private static readonly List<PointerState> s_pointers = new();
    private static List<GamepadState> s_gamepads = new();
    /// <summary>
    /// Held buttons of the preceding feed, keyed by the pad's own Index rather than its place in
    /// the list.
    /// </summary>
    private static readonly Dictionary<int, HashSet<GamepadButton>> s_previousPad = new();
    private static bool[] s_mouse = new bool[3], s_mousePrevious = new bool[3];
    /// <summary>
    /// Time at which each held key went down; a key leaves when it is released, so the next press
    /// starts a new delay.
    /// </summary>
    private static readonly Dictionary<Key, float> s_heldSince = new();
    private static readonly HashSet<Key> s_repeating = new();
    private static float s_now;

    public const float REPEAT_DELAY = 0.45f;
    public const float REPEAT_INTERVAL = 0.05f;

    public static Vector2 MousePosition { get; private set; }
    public static bool MousePresent { get; private set; }
    public static float MouseScrollDelta { get; private set; }
    public static string TypedText { get; private set; } = "";
    public static IReadOnlyList<PointerState> Pointers => s_pointers;
    public static IReadOnlyList<GamepadState> Gamepads => s_gamepads;
    /// <summary>Frame counter of the last feed, so readers can tell a stale frame.</summary>
    public static int FeedCount { get; private set; }

    /// <summary>
    /// Subscribes when the class is first used, so an engine reset also drops the input state.
    /// </summary>
    static Input() => EngineLoop.Resetting += Clear;

    public static void BeginFrame(InputFrame frame)
    {
        FeedCount++;
        (s_previous, s_held) = (s_held, s_previous);
        // After the swap this set holds the keys of two feeds ago, so it is emptied and refilled;
        // UnionWith copies, leaving the frame's own set unshared.
        s_held.Clear();
        s_held.UnionWith(frame.HeldKeys);
        // Must come after s_held is refilled, since repeats are worked out from the keys held now.
        UpdateRepeats(frame.Time ?? Time.UnscaledTime);
        (s_mousePrevious, s_mouse) = (s_mouse, s_mousePrevious);
        s_mouse[0] = frame.MouseLeft;
        s_mouse[1] = frame.MouseRight;
        s_mouse[2] = frame.MouseMiddle;
        MousePresent = frame.MousePosition.HasValue;
        // Without a mouse the last known position stays.
        if (frame.MousePosition is { } m) MousePosition = m;
        MouseScrollDelta = frame.ScrollDelta;
        TypedText = frame.TypedText;

        s_previousPad.Clear();
        // Copied before s_gamepads is replaced, otherwise GetButtonDown would have nothing older
        // to compare with.
        foreach (var g in s_gamepads) s_previousPad[g.Index] = new HashSet<GamepadButton>(g.Held);
        s_gamepads = new List<GamepadState>(frame.Gamepads);

        s_pointers.Clear();
        // Button b gets id -1 - b, so 0, 1 and 2 become -1, -2 and -3, clear of touch ids, which
        // start at 0.
        if (MousePresent)
        {
            // A mouse button is a pointer while held and in the frame it is released.
            for (int b = 0; b < 3; b++)
                if (s_mouse[b] || s_mousePrevious[b])
                    s_pointers.Add(new PointerState(-1 - b, MousePosition, s_mouse[b]));
        }
        s_pointers.AddRange(frame.Touches);
    }

    private static void UpdateRepeats(float now)
    {
        float last = s_now;
        s_now = now;
        s_repeating.Clear();
        // ToList finishes the search before the first removal, so the dictionary is not changed
        // while it is being enumerated.
        foreach (var k in s_heldSince.Keys.Where(k => !s_held.Contains(k)).ToList()) s_heldSince.Remove(k);
        foreach (var k in s_held)
        {
            // A key without a start time was pressed this frame: it counts as a repeat at once and
            // skips the interval test.
            if (!s_heldSince.TryGetValue(k, out var since)) { s_heldSince[k] = now; s_repeating.Add(k); continue; }
            // A repeat is due when a repeat instant falls in (last, now].
            float a = last - since - REPEAT_DELAY, b = now - since - REPEAT_DELAY;
            // With a press at 0, a step from 0.44 to 0.46 gives a = -0.01 and b = 0.01, the first
            // repeat. From 0.48 to 0.51 the quotients 0.6 and 1.2 floor to 0 and 1, the next one.
            // A long frame that spans several instants still yields one repeat.
            if (b >= 0 && (a < 0 || MathF.Floor(b / REPEAT_INTERVAL) > MathF.Floor(a / REPEAT_INTERVAL))) s_repeating.Add(k);
        }
    }

    /// <summary>True when the key went down this frame and then, while held, every REPEAT_INTERVAL after REPEAT_DELAY.</summary>
    public static bool GetKeyRepeat(Key key) => s_repeating.Contains(key);

    public static bool GetKey(Key key) => s_held.Contains(key);
    public static bool GetKeyDown(Key key) => s_held.Contains(key) && !s_previous.Contains(key);
    public static bool GetKeyUp(Key key) => !s_held.Contains(key) && s_previous.Contains(key);
    public static bool AnyKeyDown => s_held.Any(k => !s_previous.Contains(k));
    public static bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);
    public static bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);
    public static bool Alt => GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && s_mouse[button];
    /// <summary>
    /// The range test comes first, so an unknown button answers false instead of indexing past the
    /// array.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && s_mouse[button] && !s_mousePrevious[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !s_mouse[button] && s_mousePrevious[button];

    public static GamepadState GetGamepad(int index)
    {
        // Searches by Index because list position need not match it; an absent pad yields a
        // disconnected state.
        foreach (var g in s_gamepads) if (g.Index == index) return g;
        return GamepadState.Disconnected(index);
    }

    public static bool GetButton(int pad, GamepadButton button) => GetGamepad(pad).Held.Contains(button);

    /// <summary>
    /// A pad missing from the preceding feed counts as having held nothing, so a button already
    /// down when it appears reads as a press.
    /// </summary>
    public static bool GetButtonDown(int pad, GamepadButton button) =>
        GetButton(pad, button) && !(s_previousPad.TryGetValue(pad, out var p) && p.Contains(button));

    /// <summary>Forgets all device state (tests, focus loss).</summary>
    public static void Clear()
    {
        // Emptying both sets avoids a false release, but a key still held at the next feed reads
        // as newly pressed. FeedCount keeps running.
        s_held.Clear();
        s_previous.Clear();
        s_heldSince.Clear();
        s_repeating.Clear();
        s_now = 0;
        s_pointers.Clear();
        s_gamepads = new List<GamepadState>();
        s_previousPad.Clear();
        Array.Clear(s_mouse);
        Array.Clear(s_mousePrevious);
        MousePosition = Vector2.Zero;
        MousePresent = false;
        MouseScrollDelta = 0;
        TypedText = "";
    }
}
