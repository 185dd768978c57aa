/// <summary>
/// The social platform's SDK as the game uses it. The desktop build has no social platform: <see cref="NoSocialSdk"/>
/// reports itself initialised at once and does nothing else.
/// </summary>
public interface ISocialSdk
{
    string ApplicationId { get; }
    string ApiVersion { get; }
    bool IsInitialized { get; }
    /// <summary>Initialises the SDK; <paramref name="initialised"/> when done, <paramref name="hideUnity"/> when it asks the game to hide (false) or show (true) itself.</summary>
    void Init(Action initialised, Action<bool> hideUnity);
    void EnableAutoLogAppEvents(bool enabled);
    void EnableAdvertiserIdCollection(bool enabled);
    void ActivateApp();
    void InitAudienceNetwork();
}
