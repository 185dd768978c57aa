namespace Orvane;

/// <summary>How bundles are grouped into packages when they are built ("Settings/BundleSettings"); nothing reads it at run time.</summary>
public sealed class BundleSettings : OrvaneSettingsSingleton<BundleSettings>
{
    public List<BundlePackage> m_packages = new();
    public List<BundlePattern> m_commonPatterns = new();
    public List<BundlePackagePattern> m_packagePatterns = new();
    public List<BundlePackagePattern> m_restrictPatterns = new();
    public List<string> m_specificBuildNames = new();
}
