namespace Orvane;

/// <summary>How long one bundle load took.</summary>
public sealed class BundleLoadInfo
{
    public string Name = "";
    /// <summary>Seconds from the start of the load to its completion.</summary>
    public float LoadTime;
    /// <summary>Real time since start-up when the load began, in seconds.</summary>
    public float StartTime;
}
