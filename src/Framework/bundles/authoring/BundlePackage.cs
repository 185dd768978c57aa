namespace Orvane;

/// <summary>The bundles of one package type, kept free of duplicates and sortable.</summary>
public sealed class BundlePackage
{
    public BundlePackageType m_type;
    public List<string> m_bundleNames = new();

    public void Add(string name)
    {
        if (!m_bundleNames.Contains(name))
            m_bundleNames.Add(name);
    }

    public void Sort() => m_bundleNames.Sort(StringComparer.Ordinal);
}
