using Orvane;

/// <summary>Every map of the game.</summary>
public sealed class MapSettings : SettingsSingleton<MapSettings>
{
    public List<MapModel> MapModels = new();

    public override string AssetPath() => "Settings/MapSettings";
}
