namespace Engine;

/// <summary>The ears of the scene: a master volume and a pause for every source.</summary>
public sealed class AudioListener : Component
{
    private static float s_volume = 1f;

    public static float Volume
    {
        get => s_volume;
        set => s_volume = Math.Clamp(value, 0f, 1f);
    }

    public static bool Pause { get; set; }
}
