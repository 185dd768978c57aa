/// <summary>
/// Checks how a map is picked by play count and by index. Settings() installs three map models
/// globally through MapSettings.Override, so it must run before a lookup.
/// </summary>
public class MapRandomSettingsTests : GameTestBase
{
    private static MapRandomSettings Settings()
    {
        MapSettings.Override(new MapSettings
        {
            MapModels = { new MapModel { MapIndex = 1 }, new MapModel { MapIndex = 2 }, new MapModel { MapIndex = 9 } },
        });
        // A rate of 1 takes chance out of the extra branch: 4 plays must give map 9 on every draw,
        // 3 plays must not.
        return new MapRandomSettings { StandardMaps = { 1, 2 }, ExtraMaps = { 9 }, ExtraMapRate = 1f, StandardMapPlayCount = 3 };
    }

    [Fact]
    public void Extra_maps_need_strictly_more_plays_than_the_standard_count()
    {
        var s = Settings();
        for (int i = 0; i < 50; i++)
        {
            Assert.Contains(s.SelectRandom(playCount: 3)!.MapIndex, new[] { 1, 2 });
            Assert.Equal(9, s.SelectRandom(playCount: 4)!.MapIndex);
        }
    }

    [Fact]
    public void Unknown_index_gives_no_map()
    {
        var s = Settings();
        Assert.Null(s.GetMapByIndex(5));
        s.TutorialMap = 2;
        Assert.Equal(2, s.GetTutorialMap()!.MapIndex);
    }
}
