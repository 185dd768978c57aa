namespace Orvane;

/// <summary>Catalogue entries grouped under a name, with the running total of their sizes.</summary>
public sealed class BundleCatalogGroup
{
    public BundleCatalogGroup(string name) => Name = name;

    public string Name { get; }
    public List<BundleCatalog> Catalogs { get; } = new();
    public float TotalSize { get; private set; }

    public void Add(BundleCatalog catalog)
    {
        Catalogs.Add(catalog);
        TotalSize += catalog.FileSize;
    }
}
