using Engine;
using Orvane;

/// <summary>Initialises the social platform's SDK once per process (from <see cref="GameManager.Login"/>) and logs what it reports.</summary>
public sealed class SocialSdkManager : Singleton<SocialSdkManager>
{
    private SocialSdkManager() { }

    /// <summary>The SDK of this platform; the desktop has none.</summary>
    public ISocialSdk Sdk { get; set; } = new NoSocialSdk();

    public void Init() => Sdk.Init(OnInitialized, OnHideUnity);

    private void OnInitialized()
    {
        Sdk.EnableAutoLogAppEvents(true);
        Sdk.EnableAdvertiserIdCollection(true);
        Sdk.ActivateApp();
        Sdk.InitAudienceNetwork();
        Debug.Log("Social SDK initialised.");
        Debug.Log("Social SDK application id: " + Sdk.ApplicationId);
        Debug.Log("Social SDK API version: " + Sdk.ApiVersion);
        Debug.Log("Social SDK reports itself initialised: " + Sdk.IsInitialized);
    }

    private static void OnHideUnity(bool isGameShown) => Debug.Log("Social SDK asks to show the game: " + isGameShown);
}
