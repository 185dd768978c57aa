using Orvane;

/// <summary>Where the version gate sends an outdated game: the store page (mobile) or the project's download page (desktop).</summary>
public sealed class RemoteConfigSettings : SettingsSingleton<RemoteConfigSettings>
{
    /// <summary>The store page's address form; the application identifier follows it.</summary>
    public const string STORE_URL_PREFIX = "market://details?id=";

    private string m_desktopDownloadUrl = "";

    /// <summary>The desktop's download page; when empty the store page of the application identifier is opened.</summary>
    public string DesktopDownloadUrl => m_desktopDownloadUrl;

    public override string AssetPath() => "Settings/RemoteConfigSettings";
}
