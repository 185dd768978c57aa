using Engine;
using Orvane;

/// <summary>
/// The version gate and server status of the home scene. When the scene is created it fetches the remote
/// configuration; when the fetch completes it acts once: a game older than "MinimumVersion" is sent to the store
/// (or download) page and the title's play button is locked; a server in maintenance or being transferred stops play
/// with a message whose button restarts the flow from the splash. A fetch that yields only the defaults (no server,
/// no answer in time) changes nothing: the player plays on.
/// </summary>
public sealed class RemoteConfigManager : Behaviour
{
    /// <summary>The user attributes the fetch describes: none.</summary>
    public struct userAttributes { }

    /// <summary>The application attributes the fetch describes: none.</summary>
    public struct appAttributes { }

    /// <summary>The longest maintenance message shown; a longer one is cut (the dialog holds a few lines).</summary>
    public const int MAX_MESSAGE_LENGTH = 300;

    private Button? m_playButton;
    private OKDialog? m_dialog;

    /// <summary>The title's play button, locked when the game is outdated.</summary>
    public void Configure(Button? playButton) => m_playButton = playButton;

    /// <summary>The dialog the last completed fetch put up (update, maintenance or transfer), if any.</summary>
    public OKDialog? Dialog => m_dialog != null && EngineObject.IsAlive(m_dialog) ? m_dialog : null;

    protected override void Awake()
    {
        var service = RemoteConfigService.I;
        if (GameSettings.I.UseDevelopmentRemoteConfig) service.SetEnvironmentID(RemoteConfigKey.DevelopmentEnv);
        service.FetchCompleted += HandleRemoteConfig;
        service.FetchConfigs(new userAttributes(), new appAttributes());
    }

    protected override void OnDestroy() => RemoteConfigService.I.FetchCompleted -= HandleRemoteConfig;

    public void HandleRemoteConfig(ConfigResponse response)
    {
        var config = RemoteConfigService.I.AppConfig;
        Debug.Log("RemoteConfig Env: " + config.EnvironmentId);
        Debug.Log(string.Format("HandleRemoteConfig: {0}", response.RequestOrigin));
        if (response.RequestOrigin != ConfigOrigin.Remote) return;
        string minimum = config.GetString(RemoteConfigKey.MinimumVersion, "");
        string latest = config.GetString(RemoteConfigKey.LatestVersion, "");
        Debug.Log("MinimumVersion: " + minimum);
        Debug.Log("LatestVersion: " + latest);
        if (AppVersion.Compare(Application.Version, minimum) is not int result) return;
        Debug.Log(string.Format("CompareResult: {0}", result));
        if (result < 0)
        {
            Debug.Log($"Version {Application.Version} is older than the minimum {minimum}: asking the player to update.");
            m_dialog = ResourceManager.I?.CreateOKDialog(LocaleStringSettings.I.Get(LocaleStringKey.ForceUpdate), OnVersionOutdated);
        }
        else CheckServerStatus();
    }

    public void CheckServerStatus()
    {
        var config = RemoteConfigService.I.AppConfig;
        int status = config.GetInt(RemoteConfigKey.ServerStatus, 0);
        string message;
        switch ((ServerStatus)status)
        {
            case ServerStatus.Transferring:
                message = LocaleStringSettings.I.Get(LocaleStringKey.ForceRestart);
                break;
            case ServerStatus.Maintenance:
                message = config.GetString(RemoteConfigKey.MaintenanceMsg, "").FixNewlineEscapeCharacter();
                if (message.Length > MAX_MESSAGE_LENGTH) message = message[..MAX_MESSAGE_LENGTH] + "…";
                break;
            default:
                return;
        }
        Debug.Log($"Server status {(ServerStatus)status}: play stops with the message \"{message.Replace("\n", "\\n")}\".");
        m_dialog = ResourceManager.I?.CreateOKDialog(message, RestartApp);
    }

    public void OnVersionOutdated()
    {
        OpenStoreUrl();
        if (m_playButton != null) m_playButton.Interactable = false;
    }

    /// <summary>The desktop's download page when one is set, else the store page of this application.</summary>
    public void OpenStoreUrl()
    {
        string download = RemoteConfigSettings.I.DesktopDownloadUrl;
        Application.OpenUrl(download.Length > 0 ? download : RemoteConfigSettings.STORE_URL_PREFIX + Application.Identifier);
    }

    public void RestartApp()
    {
        GameManager.I.Match.Room.Disconnect();
        RxEvents.Raise(new RequestChangeScene { SceneName = SceneType.Splash.ToString() });
    }
}
