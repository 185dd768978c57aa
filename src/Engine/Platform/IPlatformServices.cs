namespace Engine;

/// <summary>Host services the game may call; the desktop backend provides real ones.</summary>
public interface IPlatformServices
{
    string Clipboard { get; set; }
    void OpenUrl(string url);
    /// <summary>Whether the network looks reachable at all.</summary>
    bool IsInternetReachable { get; }
    /// <summary>The screen's safe area in pixels (x, y, width, height).</summary>
    (float X, float Y, float Width, float Height) SafeArea { get; }
    (int Width, int Height) ScreenSize { get; }
}
