namespace Engine.Desktop;

/// <summary>How the desktop host starts.</summary>
public sealed class HostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Yolk Rush";
    /// <summary>A PNG for the window's icon, or null for the platform's default.</summary>
    public string? IconPath { get; init; }
    /// <summary>No visible window: SDL's offscreen driver.</summary>
    public bool Offscreen { get; init; }
    /// <summary>Write this frame to a PNG and quit.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Seconds of game time before the screenshot is taken.</summary>
    public float ScreenshotAfter { get; init; } = 1f;
    /// <summary>Step the loop with this fixed delta instead of real time (screenshots, benchmarks).</summary>
    public float? FixedDelta { get; init; }
    /// <summary>Step and draw as fast as the machine allows, with real time (no vertical sync, no 60 Hz pacing).</summary>
    public bool Uncapped { get; init; }
    /// <summary>Draw a small frame counter in the top-left corner.</summary>
    public bool ShowFps { get; init; }
    /// <summary>Write per-frame times to this CSV file.</summary>
    public string? FrameLogPath { get; init; }
    /// <summary>Builds the first scene once the device exists.</summary>
    public Action<DesktopHost>? OnStarted { get; init; }
    /// <summary>Called after every frame (benchmarks).</summary>
    public Action<DesktopHost>? OnFrame { get; init; }
}
