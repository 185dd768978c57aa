using Engine;
using Orvane;

/// <summary>
/// The play scene's pieces in the running game: the game manager's sounds, the scene container's
/// input panel, background and character camera.
/// </summary>
public sealed class MatchScene : IMatchScene
{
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
