namespace Orvane;

/// <summary>One queued file of a download.</summary>
public sealed class RequestSet
{
    public RequestSet(BundleCatalog catalog, BundleLoadType loadType)
    {
        BundleName = catalog.BundleName;
        Catalog = catalog;
        LoadType = loadType;
    }

    /// <summary>The platform's manifest bundle: fetched from the server every time; checked only when the catalogue lists it (see <see cref="ManifestCatalog"/>).</summary>
    public RequestSet(string name)
    {
        BundleName = name;
        LoadType = BundleLoadType.Network;
    }

    public string BundleName { get; }
    public BundleCatalog? Catalog { get; }
    public BundleLoadType LoadType { get; }
    public BundleDownloadRequest? Request { get; set; }

    /// <summary>The catalogue's entry for the manifest bundle, used only to check the manifest file.</summary>
    public BundleCatalog? ManifestCatalog { get; init; }

    private BundleCatalog? Checked => Catalog ?? ManifestCatalog;
    public Hash128 Hash => Checked?.Hash ?? Hash128.AllSet;
    public uint Crc => Checked?.Crc ?? 0;
    public float FileSize => Catalog?.FileSize ?? 0f;
}
