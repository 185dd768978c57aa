using System.Numerics;

/// <summary>
/// Short straight courses built in code, so the tests and benchmarks that race on them never depend on the authored
/// maps: one with a step for the local race (the end-to-end race test and the race benchmark), and a flat one for
/// networked races with the egg behind the start line, so that a racer running for the goal passes no egg on the way
/// and one that goes for it has to turn back.
/// </summary>
public static class StraightCourse
{
    public const string NAME = "StraightCourse";
    public const int MAP_INDEX = 99;
    public const string ROOM_NAME = "RoomTestCourse";
    public const int ROOM_MAP_INDEX = 98;

    private static MapShape Rect(int id, float x0, float y0, float x1, float y1) =>
        new(id, $"r{id}", new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) }, true);

    public static MapDocument Create() => new()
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

    /// <summary>
    /// The networked races' course: 40 units of flat ground from the start to the goal between two walls, one bot path
    /// run along it. The goal reaches the far wall, so a racer knocked or run past its line is still in it: a bot that
    /// takes the egg there wins instead of standing against the wall with it.
    /// </summary>
    public static MapDocument CreateForRooms() => new()
    {
        Name = ROOM_NAME,
        Theme = MapTheme.Meadow,
        Width = 64f,
        Height = 20f,
        // Walls at both ends keep racers and a knocked egg on the course.
        Ground = new[] { Rect(1, 0f, 0f, 64f, 2f), Rect(5, 0f, 2f, 1f, 20f), Rect(6, 63f, 2f, 64f, 20f) },
        SpawnPoints = Enumerable.Range(0, 4).Select(i => new MapSpawnPoint(i, new Vector2(7f + 1.5f * i, 2f), true)).ToList(),
        EggSpawn = new Vector2(3f, 3f),
        Goal = Rect(3, 52f, 2f, 63f, 7f),
        EndingStage = new MapEndingStage(new MapRect(42f, 2f, 50f, 7f), new Vector2(46f, 3f), false),
        BotPath = new[] { new MapBotPathRegion(0, Rect(4, 1f, 2f, 63f, 12f), isGoingRight: true, isGoingUp: false) },
    };

    /// <summary>Registers the course's template and map entry and makes it the map of local play.</summary>
    public static void InstallAsLocalPlayMap()
    {
        Install(Create(), MAP_INDEX);
        GameSettings.I.DebugMapIndex = MAP_INDEX;
    }

    /// <summary>
    /// Registers the networked races' course and has the rooms this client leads race on it. Every client of such a
    /// room installs it too: the map travels as its index.
    /// </summary>
    public static void InstallAsRoomMap()
    {
        Install(CreateForRooms(), ROOM_MAP_INDEX);
        GameSettings.I.UseDebugMap = true;
        GameSettings.I.DebugMapIndex = ROOM_MAP_INDEX;
    }

    private static void Install(MapDocument course, int index)
    {
        Engine.Templates.Register(MapBuilder.CreateTemplate(course));
        if (MapSettings.I.MapModels.All(m => m.MapIndex != index))
            MapSettings.I.MapModels.Add(new MapModel { MapIndex = index, MapTemplate = MapBuilder.TEMPLATE_PREFIX + course.Name });
    }
}
