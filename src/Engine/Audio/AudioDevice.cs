namespace Engine;

/// <summary>The process-wide audio backend; silent until a backend with a device installs itself.</summary>
public static class AudioDevice
{
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();
}
