using System.Text.Json;
using Engine;

namespace Orvane;

/// <summary>
/// The saved bundle state and the folder and address rules. The record is read once per process and written
/// whenever it changes. The installed content version counts only for the application version that installed it,
/// so an application update leaves no content version until the next completed download.
/// </summary>
public static class BundleConfig
{
    public const int MIN_DOWNLOAD_REQUEST = 2;
    public const int MAX_DOWNLOAD_REQUEST = 10;
    public const string SETTING_KEY = "Bundle.Setting";

    private static string? m_applicationVerison;
    private static BundleSettingSet? m_setting;

    static BundleConfig() => EngineLoop.Resetting += () =>
    {
        m_applicationVerison = null;
        m_setting = null;
    };

    private static BundleSettingSet Setting
    {
        get
        {
            if (m_setting != null)
                return m_setting;
            m_applicationVerison = Application.Version;
            m_setting = DeviceCache.Get<BundleSettingSet>(SETTING_KEY) ?? new BundleSettingSet();
            return m_setting;
        }
    }

    public static string? SavedAssetVersion
    {
        get
        {
            var setting = Setting;
            return setting.ApplicationVersion == m_applicationVerison ? setting.BundleVersion : null;
        }
    }

    public static string[] SavedAssetVariants => Setting.BundleVariants ?? Array.Empty<string>();

    public static bool AnyDownloaded => Setting.AnyDownloaded;

    public static void SaveVersion(string? version, string[]? variants)
    {
        var setting = Setting;
        setting.BundleVersion = version;
        setting.BundleVariants = variants;
        setting.ApplicationVersion = m_applicationVerison;
        setting.AnyDownloaded = true;
        SaveSetting();
    }

    public static void ClearVersion()
    {
        Setting.BundleVersion = null;
        SaveSetting();
    }

    public static void SaveSetting() => DeviceCache.Set(SETTING_KEY, Setting);

    /// <summary>Deletes the stored record; the one in memory stays.</summary>
    public static void ClearBundleSetting() => DeviceCache.DeleteKey(SETTING_KEY);

    /// <summary>
    /// Where a version's files are: the streaming address for <see cref="BundleLoadType.Streaming"/>; otherwise
    /// <paramref name="server"/> + version + "/" + platform + "/", or "" without a server or version. Nothing is put
    /// between server and version: the server address ends with its own "/".
    /// </summary>
    public static string GetBundleUrl(string? server, string? version, BundleLoadType loadType)
    {
        if (loadType == BundleLoadType.Streaming)
            return GetStreamingURL();
        if (string.IsNullOrEmpty(server) || string.IsNullOrEmpty(version))
            return "";
        return server + version + "/" + BundleConstants.GetPlatformName() + "/";
    }

    public static string GetStreamingURL()
    {
        string path = BundleConstants.GetStreamingBundlesPath();
        return path.Contains("://", StringComparison.Ordinal) ? path : "file://" + path;
    }

    /// <summary>"&lt;internal data folder&gt;/Bundles/".</summary>
    public static string GetDownloadPath() =>
        (DirectoryHelper.PersistentDataPathInternal ?? Application.PersistentDataPath).Replace('\\', '/').TrimEnd('/') + "/" + BundleConstants.BUNDLES_FOLDER + "/";

    /// <summary>For tests and tools: the stored record as JSON.</summary>
    internal static string DescribeSetting() => JsonSerializer.Serialize(Setting, new JsonSerializerOptions { IncludeFields = true });
}
