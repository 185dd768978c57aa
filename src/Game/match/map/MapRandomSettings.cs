using Orvane;

/// <summary>Which map a race is on: the tutorial map, standard maps, and extra maps once the player has played enough.</summary>
public sealed class MapRandomSettings : SettingsSingleton<MapRandomSettings>
{
    public int TutorialMap;
    public List<int> StandardMaps = new();
    public List<int> ExtraMaps = new();
    public int StandardMapPlayCount = 3;
    public float ExtraMapRate = 0.2f;

    public override string AssetPath() => "Settings/MapRandomSettings";

    public MapModel? SelectRandom() => SelectRandom(PlayerRecordManager.PlayerRecord.PlayCount);

    /// <summary>Draws for a player with the given play count.</summary>
    public MapModel? SelectRandom(int playCount)
    {
        var candidates = StandardMaps;
        // An extra map that is neither on the device nor downloadable (no content server) is not offered.
        var extra = ExtraMaps.Where(MapContent.I.CanOffer).ToList();
        if (playCount > StandardMapPlayCount && extra.Count > 0 && RandomHelper.Float(0f, 1f) < ExtraMapRate) candidates = extra;
        if (candidates.Count == 0) return null;
        return GetMapByIndex(RandomHelper.Pick(candidates));
    }

    public MapModel? GetMapByIndex(int index) => MapSettings.I.MapModels.FirstOrDefault(m => m.MapIndex == index);

    public MapModel? GetTutorialMap() => GetMapByIndex(TutorialMap);
}
