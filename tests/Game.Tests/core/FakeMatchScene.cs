using Engine;

/// <summary>The play scene's services as a test sets them: a chosen input panel; sounds and music recorded.</summary>
public sealed class FakeMatchScene : IMatchScene
{
    public readonly List<Sound> Sounds = new();
    public readonly List<(Sound Sound, CharacterType? JumpOf)> RacerSounds = new();
    public readonly List<BGM> Music = new();
    public InputUIController? InputPanel { get; set; }
    public bool MusicMuted;

    public void PlaySound(Sound sound) => Sounds.Add(sound);
    public void PlayMusic(BGM bgm) => Music.Add(bgm);
    public void SetMusicMuted(bool muted) => MusicMuted = muted;

    public void PlayRacerSound(Transform source, Sound sound, CharacterType? jumpOf)
    {
        Sounds.Add(sound);
        RacerSounds.Add((sound, jumpOf));
    }

    public void FollowLocalRacer(DemoScene racer, bool following) { }
    public void ActivateCharacterCamera(DemoScene racer) { }
}
