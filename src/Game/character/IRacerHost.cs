/// <summary>
/// The match around the racers: connection and master-client state, the racers, the egg, the input
/// panel and the shared sound operations. The game manager and room service provide it; until then
/// <see cref="OfflineRacerHost"/> runs every racer as local play.
/// </summary>
public interface IRacerHost
{
    bool IsConnected { get; }
    bool IsMasterClient { get; }
    bool IsTutorial { get; }
    IReadOnlyList<DemoScene> Players { get; }
    IRacerEgg? Egg { get; }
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
