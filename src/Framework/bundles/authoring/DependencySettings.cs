namespace Orvane;

/// <summary>Authored bundle dependencies ("Settings/DependencySettings"); nothing reads it at run time.</summary>
public sealed class DependencySettings : OrvaneSettingsSingleton<DependencySettings>
{
    public sealed class Record
    {
        public string BundleName = "";
        public List<string> Dependencies = new();
    }

    /// <summary>Bundles every other bundle depends on.</summary>
    public List<string> CommonDependencies = new();
    public List<Record> Dependencies = new();
}
