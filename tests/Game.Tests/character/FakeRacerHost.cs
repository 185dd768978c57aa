/*
 * Gives racers a host whose state a test sets directly; it starts disconnected, as master and
 * outside the tutorial. Music and camera calls have no effect beyond the stored mute flag.
 */
using Engine;

/// <summary>A connected (or not) host with a chosen master flag; records sounds.</summary>
public sealed class FakeRacerHost : IRacerHost
{
    public readonly List<Sound> Sounds = new();
    public bool IsConnected { get; set; }
    public bool IsMasterClient { get; set; } = true;
    public bool IsTutorial { get; set; }
    /// <summary>
    /// Searched anew on each read, so racers created later are included.
    /// </summary>
    public IReadOnlyList<DemoScene> Players => GameObject.FindObjectsOfType<DemoScene>();
    public IRacerEgg? Egg { get; set; }
    public InputUIController? InputPanel { get; set; }
    public bool MusicMuted;

    public void PlaySound(Sound sound) => Sounds.Add(sound);
    public void PlayMusic(BGM bgm) { }
    public void SetMusicMuted(bool muted) => MusicMuted = muted;
    /// <summary>
    /// Shares the list with PlaySound, so the source is lost.
    /// </summary>
    public void PlayRacerSound(Transform source, Sound sound, CharacterType? jumpOf) => Sounds.Add(sound);
    public void FollowLocalRacer(DemoScene racer, bool following) { }
    public void ActivateCharacterCamera(DemoScene racer) { }
}
