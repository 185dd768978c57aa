/// <summary>The desktop's social SDK: there is no social platform, so initialising completes at once and the rest does nothing.</summary>
public sealed class NoSocialSdk : ISocialSdk
{
    public string ApplicationId => "none";
    public string ApiVersion => "none";
    public bool IsInitialized { get; private set; }

    public void Init(Action initialised, Action<bool> hideUnity)
    {
        IsInitialized = true;
        initialised();
    }

    public void EnableAutoLogAppEvents(bool enabled) { }
    public void EnableAdvertiserIdCollection(bool enabled) { }
    public void ActivateApp() { }
    public void InitAudienceNetwork() { }
}
