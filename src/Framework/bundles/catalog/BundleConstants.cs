using Engine;

namespace Orvane;

/// <summary>Folder names of the content-delivery layer.</summary>
public static class BundleConstants
{
    public const string CATALOG_FILE_NAME = "catalog.txt";
    public const string BUNDLES_FOLDER = "Bundles";

    /// <summary>The platform's folder on the server and in the content folders, also the file name of its manifest bundle; null elsewhere.</summary>
    public static string? GetPlatformName()
    {
        if (OperatingSystem.IsAndroid()) return "Android";
        if (OperatingSystem.IsIOS()) return "iOS";
        if (OperatingSystem.IsMacOS()) return "StandaloneOSX";
        if (OperatingSystem.IsWindows()) return "StandaloneWindows";
        if (OperatingSystem.IsLinux()) return "StandaloneLinux";
        return null;
    }

    /// <summary>Read-only bundles shipped with the application: "&lt;content&gt;/StreamingAssets/Bundles/".</summary>
    public static string GetStreamingBundlesPath() =>
        Path.Combine(Application.ContentRoot, "StreamingAssets").Replace('\\', '/') + "/" + BUNDLES_FOLDER + "/";

    /// <summary>
    /// Whether <paramref name="name"/> may name a file inside the download folder: one plain path segment, never ".",
    /// "..", a rooted path, a separator, a drive or stream colon, or a control character.
    /// </summary>
    public static bool IsSafeBundleName(string? name) => DirectoryHelper.IsSafeFileName(name);
}
