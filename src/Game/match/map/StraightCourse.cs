using System.Numerics;

/// <summary>
/// A short straight course with one step, built in code: the end-to-end race test and the race
/// benchmark run on it, so their length never depends on the authored maps.
/// </summary>
public static class StraightCourse
{
    public const string NAME = "StraightCourse";
    public const int MAP_INDEX = 99;

    public static MapDocument Create()
    {
        static MapShape Rect(int id, float x0, float y0, float x1, float y1) =>
            new(id, $"r{id}", new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) }, true);
        return new MapDocument
        {
            Name = NAME,
            Theme = MapTheme.Meadow,
            Width = 80f,
            Height = 20f,
            Ground = new[] { Rect(1, 0f, 0f, 40f, 2f), Rect(2, 40f, 0f, 80f, 3f) },
            SpawnPoints = Enumerable.Range(0, 4).Select(i => new MapSpawnPoint(i, new Vector2(3f + i, 2f), true)).ToList(),
            EggSpawn = new Vector2(10f, 3f),
            Goal = Rect(3, 70f, 3f, 74f, 8f),
            EndingStage = new MapEndingStage(new MapRect(60f, 3f, 68f, 8f), new Vector2(64f, 4f), false),
        };
    }

    /// <summary>Registers the course's template and map entry and makes it the map of local play.</summary>
    public static void InstallAsLocalPlayMap()
    {
        Engine.Templates.Register(MapBuilder.CreateTemplate(Create()));
        MapSettings.I.MapModels.Add(new MapModel { MapIndex = MAP_INDEX, MapTemplate = MapBuilder.TEMPLATE_PREFIX + NAME });
        GameSettings.I.DebugMapIndex = MAP_INDEX;
    }
}
