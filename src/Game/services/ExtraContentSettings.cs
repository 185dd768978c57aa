using Orvane;

/// <summary>The content the game downloads ("Settings/ExtraContentSettings"): the extra maps and the package they are in.</summary>
public sealed class ExtraContentSettings : SettingsSingleton<ExtraContentSettings>
{
    public BundlePackageType Package = BundlePackageType.FirstDownload;
    public List<ExtraMapModel> Maps = new();

    public ExtraMapModel? Find(int mapIndex) => Maps.FirstOrDefault(m => m.MapIndex == mapIndex);
}
