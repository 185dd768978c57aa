using Engine;

/// <summary>Not connected: this client is the master, every racer is mine; racers and the panel are found in the scene.</summary>
public sealed class OfflineRacerHost : IRacerHost
{
    private readonly List<Sound> m_played = new();

    public bool IsConnected => false;
    public bool IsMasterClient => true;
    public bool IsTutorial { get; set; }
    public IReadOnlyList<DemoScene> Players => GameObject.FindObjectsOfType<DemoScene>();
    public IRacerEgg? Egg { get; set; }
    public InputUIController? InputPanel => GameObject.FindObjectOfType<InputUIController>();
    public bool IsMusicMuted { get; private set; }
    /// <summary>The sounds asked for, newest last (the sandbox and tests read it).</summary>
    public IReadOnlyList<Sound> PlayedSounds => m_played;

    public void PlaySound(Sound sound)
    {
        if (sound == Sound.None) return;
        if (m_played.Count >= 256) m_played.RemoveAt(0);
        m_played.Add(sound);
    }

    public void SetMusicMuted(bool muted) => IsMusicMuted = muted;

    public BGM Music { get; private set; }

    public void PlayMusic(BGM bgm) => Music = bgm;

    public void PlayRacerSound(Transform source, Sound sound, CharacterType? jumpOf) => PlaySound(sound);

    public DemoScene? FollowedRacer { get; private set; }

    public void FollowLocalRacer(DemoScene racer, bool following)
    {
        if (following) FollowedRacer = racer;
        else if (FollowedRacer == racer) FollowedRacer = null;
    }

    public bool IsCharacterCameraActive { get; private set; }

    public void ActivateCharacterCamera(DemoScene racer) => IsCharacterCameraActive = true;
}
