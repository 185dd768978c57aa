/// <summary>Analytics record: a character's unlock presentation started.</summary>
public sealed class UnlockCharacterLogEvent : BaseLogEvent
{
    public CharacterType CharacterType;
    public ResourceType ResourceType;

    /// <summary>
    /// Create it when the presentation starts: the base constructor stamps the play time at that
    /// moment.
    /// </summary>
    public UnlockCharacterLogEvent(CharacterType characterType, ResourceType resourceType)
    {
        CharacterType = characterType;
        ResourceType = resourceType;
    }
}
