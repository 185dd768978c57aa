namespace Orvane;

/// <summary>Where bundles come from.</summary>
public enum BundleLoadType
{
    /// <summary>No bundles: content comes from elsewhere and downloads are skipped.</summary>
    Simulate = 0,
    /// <summary>Bundles shipped inside the application's read-only streaming content folder.</summary>
    Streaming = 1,
    /// <summary>Bundles downloaded from a server into the download folder.</summary>
    Network = 2,
}
