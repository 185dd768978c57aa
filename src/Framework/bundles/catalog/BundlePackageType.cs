namespace Orvane;

/// <summary>When a bundle is wanted; asking for one package type takes every bundle of that type or lower.</summary>
public enum BundlePackageType
{
    Initial = 0,
    FirstDownload = 1,
    Remain = 2,
    Future = 3,
}
