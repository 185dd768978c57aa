/// <summary>Analytics record: the game has logged in to its analytics service.</summary>
public sealed class LoginLogEvent : BaseLogEvent
{
    public string AppVersion;

    public LoginLogEvent(string appVersion)
    {
        AppVersion = appVersion;
    }
}
