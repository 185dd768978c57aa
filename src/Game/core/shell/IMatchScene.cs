/// <summary>
/// The play scene's shared pieces as the match's components use them: the input panel, the cameras,
/// the background and the sounds. <see cref="MatchScene"/> is the running game's; tests and the racer
/// sandbox give their own.
/// </summary>
public interface IMatchScene
{
    InputUIController? InputPanel { get; }
    void PlaySound(Sound sound);
    void PlayMusic(BGM bgm);
    void SetMusicMuted(bool muted);
    /// <summary>A sound on a racer's own audio source, at its position; a character's jump sound when <paramref name="jumpOf"/> is given.</summary>
    void PlayRacerSound(Engine.Transform source, Sound sound, CharacterType? jumpOf);
    /// <summary>The background and the character camera follow (or stop following) the local player's racer.</summary>
    void FollowLocalRacer(DemoScene racer, bool following);
    void ActivateCharacterCamera(DemoScene racer);
}
