namespace Orvane;

/// <summary>One catalogue entry: a bundle file of a content version.</summary>
public sealed class BundleCatalog
{
    /// <summary>The bundle's file name, variant suffix included.</summary>
    public string BundleName;
    public BundlePackageType PackageType;
    /// <summary>Content hash of the bundle file.</summary>
    public Hash128 Hash;
    /// <summary>CRC-32 of the bundle file.</summary>
    public uint Crc;
    /// <summary>Size for ordering downloads and for progress; our builder writes bytes.</summary>
    public float FileSize;

    public BundleCatalog(string bundleName, BundlePackageType packageType, Hash128 hash, uint crc, float fileSize)
    {
        BundleName = bundleName;
        PackageType = packageType;
        Hash = hash;
        Crc = crc;
        FileSize = fileSize;
    }

    public BundleCatalog(string bundleName) => BundleName = bundleName;

    public override string ToString() => $"{BundleName} ({PackageType}, {Hash}, crc {Crc}, {FileSize})";
}
