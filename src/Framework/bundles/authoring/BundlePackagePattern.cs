namespace Orvane;

/// <summary>Patterns whose bundles belong to one package type.</summary>
public sealed class BundlePackagePattern
{
    public BundlePackageType Type;
    public List<BundlePattern> Patterns = new();
}
