using Engine;

/// <summary>The racer sandbox's scene: the panel is found in the scene, sounds are only recorded.</summary>
public sealed class SandboxScene : IMatchScene
{
    private readonly List<Sound> m_played = new();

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
