namespace Engine;

/// <summary>The size of the frame being drawn, in pixels; the backend sets it before each frame.</summary>
public static class Screen
{
    private static bool s_fullScreen;

    static Screen() => EngineLoop.Resetting += () =>
    {
        RequestedFullScreen = null;
        FullScreenChanged = null;
        s_fullScreen = false;
    };

    public static int Width { get; set; } = 1920;
    public static int Height { get; set; } = 1080;

    /// <summary>Whether the window fills the screen; the backend keeps it true to the window.</summary>
    public static bool FullScreen
    {
        get => s_fullScreen;
        set
        {
            if (s_fullScreen == value) return;
            s_fullScreen = value;
            FullScreenChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when the window goes in or out of full screen, whoever asked (the options, F11).</summary>
    public static event Action<bool>? FullScreenChanged;

    /// <summary>The full-screen state the game asked for and the backend has not applied yet.</summary>
    public static bool? RequestedFullScreen { get; private set; }

    /// <summary>Asks the backend to go in or out of full screen at its next frame (a window without a screen ignores it).</summary>
    public static void RequestFullScreen(bool fullScreen) => RequestedFullScreen = fullScreen;

    /// <summary>The backend takes the request it is going to apply.</summary>
    public static bool? TakeFullScreenRequest()
    {
        var request = RequestedFullScreen;
        RequestedFullScreen = null;
        return request;
    }
}
