/*
 * Turns animation events into sounds: OnAnimationEvent passes the event's string to PlaySound, and
 * the view that owns this component sets CharacterType beforehand so that a jump resolves to that
 * character's clip.
 */
using Engine;

/// <summary>Plays the sounds a presentation's animation events name; "Jump" is the presented character's own jump.</summary>
public class UnlockCharacterAnimationEventController : Component, IAnimationEventReceiver
{
    public const string PLAY_SOUND = "PlaySound";

    private CharacterType m_characterType;

    public CharacterType CharacterType { get => m_characterType; set => m_characterType = value; }

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.FunctionName == PLAY_SOUND) PlaySound(animationEvent.StringParameter);
    }

    public virtual void PlaySound(string soundName)
    {
        // TryParse also accepts numeric text, so a string such as "9999" can parse to a value with
        // no name; IsDefined rejects it.
        if (!Enum.TryParse<Sound>(soundName, ignoreCase: false, out var sound) || !Enum.IsDefined(sound) || sound == Sound.None) return;
        if (sound == Sound.Jump)
        {
            var jump = CharacterModelSettings.I.GetModelByType(m_characterType)?.JumpSE;
            GameManager.I.PlaySound(string.IsNullOrEmpty(jump) ? null : Resources.Load<AudioClip>(jump));
            return;
        }
        GameManager.I.PlaySound(sound);
    }
}
