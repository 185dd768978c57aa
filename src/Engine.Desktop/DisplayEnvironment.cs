namespace Engine.Desktop;

/// <summary>
/// Chooses how SDL gets a GL context. With an X or Wayland display the normal drivers are used
/// (Mesa's llvmpipe under Xvfb works). Without one, SDL's offscreen driver with EGL gives a
/// context with no window at all, which is what tests and screenshot runs need.
/// </summary>
public static class DisplayEnvironment
{
    public const string VIDEO_DRIVER_VARIABLE = "SDL_VIDEODRIVER";

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Call before the first MonoGame object is created.</summary>
    public static void Prepare(bool forceOffscreen = false)
    {
        if (forceOffscreen || !HasDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(VIDEO_DRIVER_VARIABLE)))
            Environment.SetEnvironmentVariable(VIDEO_DRIVER_VARIABLE, "offscreen");
        // OpenAL without a sound card prints a page of ALSA errors; the failure itself is handled.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_LOGLEVEL")))
            Environment.SetEnvironmentVariable("ALSOFT_LOGLEVEL", "0");
    }

    public static string VideoDriver => Environment.GetEnvironmentVariable(VIDEO_DRIVER_VARIABLE) ?? "default";
}
