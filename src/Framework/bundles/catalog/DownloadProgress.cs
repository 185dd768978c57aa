namespace Orvane;

/// <summary>Counts finished files and sizes; <see cref="ProgressAssetSize"/> adds the share of the downloads still running.</summary>
public sealed class DownloadProgress : IDownloadProgress
{
    private readonly int m_totalAssetAmount;
    private int m_downloadedAssetAmount;
    private readonly float m_totalAssetSize;
    private float m_downloadedAssetSize;

    /// <summary>The sizes of the running downloads times their progress; recomputed on every step.</summary>
    public float ProgressAssetSize;

    public DownloadProgress(int totalAssetAmount, float totalAssetSize)
    {
        m_totalAssetAmount = totalAssetAmount;
        m_totalAssetSize = totalAssetSize;
    }

    public void OnFinish(float size)
    {
        m_downloadedAssetAmount++;
        m_downloadedAssetSize += size;
    }

    public float Progress => m_totalAssetSize > 0 ? Math.Clamp((m_downloadedAssetSize + ProgressAssetSize) / m_totalAssetSize, 0f, 1f) : 0f;
    public int TotalAssetAmount => m_totalAssetAmount;
    public int DownloadedAssetAmount => m_downloadedAssetAmount;
    public float TotalAssetSize => m_totalAssetSize;
    public float DownloadedAssetSize => m_downloadedAssetSize + ProgressAssetSize;
}
