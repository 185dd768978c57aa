namespace Orvane;

/// <summary>The saved record of installed content, kept as JSON under <see cref="BundleConfig.SETTING_KEY"/>.</summary>
public sealed class BundleSettingSet
{
    /// <summary>The installed content version; null once cleared.</summary>
    public string? BundleVersion = "";
    public string[]? BundleVariants = Array.Empty<string>();
    /// <summary>The application version that installed it.</summary>
    public string? ApplicationVersion = "";
    /// <summary>A download has completed at least once.</summary>
    public bool AnyDownloaded;
}
