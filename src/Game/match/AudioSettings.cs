using Engine;

/// <summary>Every sound effect and music clip, by type.</summary>
public sealed class AudioSettings
{
    public List<SoundModel> SoundModels = new();
    public List<BGMModel> BGMModels = new();

    /// <summary>Collects the registered clips: effects under the sound folder, music under the music folder.</summary>
    public static AudioSettings FromResources(string soundPath, string musicPath)
    {
        var settings = new AudioSettings();
        foreach (var s in Enum.GetValues<Sound>())
        {
            if (s == Sound.None) continue;
            var clip = Resources.Load<AudioClip>($"{soundPath}/{s}");
            if (clip is not null) settings.SoundModels.Add(new SoundModel { Type = s, Clip = clip });
        }
        foreach (var b in Enum.GetValues<BGM>())
        {
            if (b == BGM.None) continue;
            var clip = Resources.Load<AudioClip>($"{musicPath}/{b}") ?? Resources.Load<AudioClip>(b.ToString());
            if (clip is not null) settings.BGMModels.Add(new BGMModel { Type = b, Clip = clip });
        }
        return settings;
    }
}
