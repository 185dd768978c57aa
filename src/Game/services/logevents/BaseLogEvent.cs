/// <summary>
/// A record of something the player did, raised on the domain event bus for the analytics managers; it
/// carries the play time in seconds at the moment it was made.
/// </summary>
public abstract class BaseLogEvent : IDomainEvent
{
    public int PlayDuration;

    protected BaseLogEvent()
    {
        PlayDuration = PlayerRecordManager.PlayDuration;
    }
}
