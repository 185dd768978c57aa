namespace Engine;

/// <summary>
/// The ears of the scene: a master volume, one volume per channel (the player's music and effect
/// volumes) and a pause for every source. Sources read them every frame, so a change is heard at once.
/// </summary>
public sealed class AudioListener : Component
{
    private static float s_volume = 1f;
    private static readonly float[] s_channels = { 1f, 1f };

    static AudioListener() => EngineLoop.Resetting += () =>
    {
        s_volume = 1f;
        Array.Fill(s_channels, 1f);
        Pause = false;
    };

    public static float Volume
    {
        get => s_volume;
        set => s_volume = Math.Clamp(value, 0f, 1f);
    }

    public static bool Pause { get; set; }

    public static float GetChannelVolume(AudioChannel channel) => s_channels[(int)channel];

    /// <summary>Sets a channel's volume, clamped to 0..1 (a value that is not a number counts as silence).</summary>
    public static void SetChannelVolume(AudioChannel channel, float volume) =>
        s_channels[(int)channel] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
}
