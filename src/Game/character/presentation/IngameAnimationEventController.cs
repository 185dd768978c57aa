using Engine;

/// <summary>Plays the sounds named by a racer's own animations on the racer's audio source.</summary>
public class IngameAnimationEventController : Behaviour
{
    public virtual void PlaySound(string soundName)
    {
        var sound = SoundNames.Parse<Sound>(soundName);
        if (sound == Sound.None) return;
        GameManager.I.Match.Scene.PlayRacerSound(Transform, sound, JumpOf(sound));
    }

    /// <summary>Whose jump sound replaces the shared one; none here.</summary>
    protected virtual CharacterType? JumpOf(Sound sound) => null;
}
