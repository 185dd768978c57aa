/// <summary>A racer's animation sounds; the jump plays the character's own jump sound.</summary>
public sealed class CharacterAnimationEventController : IngameAnimationEventController
{
    private CharacterType m_characterType;

    public CharacterType CharacterType { get => m_characterType; set => m_characterType = value; }

    protected override CharacterType? JumpOf(Sound sound) => sound == Sound.Jump ? m_characterType : null;
}
