namespace Engine;

/// <summary>The size of the frame being drawn, in pixels; the backend sets it before each frame.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1920;
    public static int Height { get; set; } = 1080;
    public static bool FullScreen { get; set; }
}
