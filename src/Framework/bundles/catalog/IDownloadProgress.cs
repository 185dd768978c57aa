namespace Orvane;

/// <summary>How far a download has got.</summary>
public interface IDownloadProgress
{
    /// <summary>0 to 1 by size.</summary>
    float Progress { get; }
    int TotalAssetAmount { get; }
    int DownloadedAssetAmount { get; }
    float TotalAssetSize { get; }
    float DownloadedAssetSize { get; }
}
