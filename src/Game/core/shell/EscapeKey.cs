using Engine;

/// <summary>
/// The back key (Escape, or a gamepad's Start or Back): pressed once, it is handled once. The topmost
/// thing open takes it first: dialogs and panels take it in their frame update, and a scene's own use
/// (the pause panel, the quit question at home) asks in its late update, after them.
/// </summary>
public static class EscapeKey
{
    private static int s_takenFrame = -1;

    static EscapeKey() => EngineLoop.Resetting += () => s_takenFrame = -1;

    /// <summary>Pressed this frame (and not taken yet).</summary>
    public static bool IsPressed => s_takenFrame != Time.FrameCount && WentDown();

    /// <summary>True once per press: the caller handles it and nobody else this frame.</summary>
    public static bool TryTake()
    {
        if (!IsPressed) return false;
        s_takenFrame = Time.FrameCount;
        return true;
    }

    private static bool WentDown()
    {
        if (Input.GetKeyDown(Key.Escape)) return true;
        foreach (var pad in Input.Gamepads)
            if (Input.GetButtonDown(pad.Index, GamepadButton.Start) || Input.GetButtonDown(pad.Index, GamepadButton.Back)) return true;
        return false;
    }
}
