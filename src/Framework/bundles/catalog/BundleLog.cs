using Engine;

namespace Orvane;

/// <summary>
/// Log lines of the content-delivery layer, each beginning with its class in brackets. Information goes through the
/// framework logger's filters; errors go straight to the engine log, so a refused file or a failed download is never
/// filtered away.
/// </summary>
public static class BundleLog
{
    /// <summary>The filter of download, bundle and loader lines.</summary>
    public const int FILTER = 10000;
    /// <summary>The filter of the resource cache's lines.</summary>
    public const int RESOURCE_FILTER = 10001;

    public static void Info(string type, string message, int filter = FILTER) => Logger.Log(filter, $"[{type}] - {message}");

    public static void Error(string type, string message) => Debug.LogError($"[{type}] - {message}");

    /// <summary>An error that follows one already written (a bundle refused, then the asset load that needed it): filtered like information.</summary>
    public static void FollowUpError(string type, string message) => Logger.LogError(FILTER, $"[{type}] - {message}");
}
