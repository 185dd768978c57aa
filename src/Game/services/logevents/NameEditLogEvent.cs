/// <summary>Analytics record: the player changed the nickname.</summary>
public sealed class NameEditLogEvent : BaseLogEvent
{
    public string UserName;

    public NameEditLogEvent(string userName)
    {
        UserName = userName;
    }
}
