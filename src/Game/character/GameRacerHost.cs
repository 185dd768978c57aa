using Engine;
using Orvane;

/// <summary>
/// The racers' host in the running game: the room service for connection and master client, the
/// game manager for racers and sounds, the scene container for the input panel, background and camera.
/// </summary>
public sealed class GameRacerHost : IRacerHost
{
    public bool IsConnected => RoomService.Current.IsConnected;
    public bool IsMasterClient => !RoomService.Current.IsConnected || RoomService.Current.IsMasterClient;
    public bool IsTutorial => GameManager.I.IsTutorial;
    public IReadOnlyList<DemoScene> Players => GameManager.I.Players;
    /// <summary>Set by the egg when it is created; the racers ask it to re-check contacts.</summary>
    public IRacerEgg? Egg { get; set; }
    public InputUIController? InputPanel => Container?.InputUIController;

    private static ContainerManager? Container => ContainerManager.Exists ? ContainerManager.I : null;

    public void PlaySound(Sound sound) => GameManager.I.PlaySound(sound);

    public void PlayMusic(BGM bgm) => GameManager.I.PlayMusic(bgm);

    public void SetMusicMuted(bool muted)
    {
        if (AudioManager.Exists && AudioManager.I is { } audio) audio.IsMusicMute = muted;
    }

    /// <summary>On the racer's own audio source (added on first use), so the sound comes from where it is.</summary>
    public void PlayRacerSound(Transform source, Sound sound, CharacterType? jumpOf)
    {
        AudioClip? clip = null;
        if (jumpOf is { } type && CharacterModelSettings.I.GetModelByType(type) is { JumpSE.Length: > 0 } model)
            clip = Resources.Load<AudioClip>(model.JumpSE);
        clip ??= ResourceManager.Exists ? ResourceManager.I?.GetSound(sound) : null;
        clip ??= GameManager.I.GetSound(sound);
        if (clip is null) return;
        var audioSource = source.GameObject.GetComponent<AudioSource>() ?? source.GameObject.AddComponent<AudioSource>();
        audioSource.Clip = clip;
        audioSource.Play();
    }

    /// <summary>The background follows the local racer both ways, and the character camera follows it.</summary>
    public void FollowLocalRacer(DemoScene racer, bool following)
    {
        var camera = Container?.CharacterCamera;
        if (camera is not null && following) camera.Follow = racer.Transform;
        var background = Container?.ParallaxBackground;
        if (background is null) return;
        if (following)
        {
            background.horizontal.transformToFollow = racer.Transform;
            background.vertical.transformToFollow = racer.Transform;
            background.InitController();
        }
        else
        {
            background.IsFollow = false;
        }
    }

    public void ActivateCharacterCamera(DemoScene racer) => Container?.CharacterCamera?.GameObject.SetActive(true);
}
