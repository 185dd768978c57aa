using System.Numerics;

/// <summary>
/// A race course read from a Tiled map (.tmj): plain data in world units with y up and the
/// origin at the map's bottom-left corner; one tile is one unit. Building colliders and
/// scene objects from it is the play scene's job.
/// </summary>
public sealed class MapDocument
{
    public const int MIN_SPAWN_POINTS = 4;
    /// <summary>Bots and race progress probe the path this far above a racer's feet.</summary>
    public const float PATH_PROBE_HEIGHT = 2f;
    /// <summary>How high a racer jumps; every one-way platform must be within this of a surface below it.</summary>
    public const float JUMP_HEIGHT = 3f;
    /// <summary>Aether's polygon shapes are convex with at most eight vertices.</summary>
    public const int MAX_POLYGON_VERTICES = 8;

    public string Name { get; init; } = "";
    public MapTheme Theme { get; init; }
    /// <summary>Map size in world units.</summary>
    public float Width { get; init; }
    public float Height { get; init; }
    /// <summary>Tile edge in Tiled pixels; one tile is one world unit.</summary>
    public int TileSize { get; init; }
    public MapProperties Properties { get; init; } = MapProperties.Empty;

    public IReadOnlyList<MapShape> Ground { get; init; } = [];
    public IReadOnlyList<MapShape> OneWay { get; init; } = [];
    public IReadOnlyList<MapGimmick> Gimmicks { get; init; } = [];
    /// <summary>Ordered by index; position i holds spawn index i.</summary>
    public IReadOnlyList<MapSpawnPoint> SpawnPoints { get; init; } = [];
    public Vector2 EggSpawn { get; init; }
    public MapShape Goal { get; init; } = null!;
    public MapEndingStage EndingStage { get; init; }
    /// <summary>Ordered by index; position i holds region i.</summary>
    public IReadOnlyList<MapBotPathRegion> BotPath { get; init; } = [];

    public MapRect Bounds => new(0f, 0f, Width, Height);

    /// <summary>
    /// Horizontal length of the course as race progress counts it: the widths of the runs
    /// (even regions), the last one cut at the goal.
    /// </summary>
    public float CourseLength
    {
        get
        {
            var sum = 0f;
            for (var i = 0; i < BotPath.Count; i += 2)
            {
                var b = BotPath[i].Region.Bounds;
                float min = b.MinX, max = b.MaxX;
                if (i == BotPath.Count - 1 && Goal != null)
                {
                    if (BotPath[i].IsGoingRight) max = Math.Min(max, Goal.Bounds.MinX);
                    else min = Math.Max(min, Goal.Bounds.MaxX);
                }
                sum += Math.Max(0f, max - min);
            }
            return sum;
        }
    }

    /// <summary>Height gained on the climbing regions, from the run below each to the run above.</summary>
    public float ClimbHeight
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i + 1 < BotPath.Count; i += 2)
            {
                if (BotPath[i].IsGoingUp)
                    sum += Math.Max(0f, BotPath[i + 1].Region.Bounds.MinY - BotPath[i - 1].Region.Bounds.MinY);
            }
            return sum;
        }
    }

    public static MapDocument Load(string path) => MapDocumentReader.Load(path);

    public static MapDocument Parse(string json, string name) => MapDocumentReader.Parse(json, name);

    /// <summary>
    /// Course-level faults a file can have while still parsing: a broken bot path chain, spawn
    /// points off the path or in the air, shapes outside the map or unusable as colliders.
    /// </summary>
    public List<string> FindProblems()
    {
        var problems = new List<string>();
        var path = BotPath;

        if (path.Count % 2 == 0)
            problems.Add($"the bot path has {path.Count} regions; it must end with a run (an odd count)");
        foreach (var region in path.Where(r => r.Index % 2 == 0 && r.IsGoingUp))
            problems.Add($"bot path region {region.Index} is a run (even index) but climbs");
        for (var i = 1; i < path.Count; i++)
        {
            var gap = MapGeometry.Distance(path[i - 1].Region.Points, path[i].Region.Points);
            if (gap > 0.05f)
                problems.Add($"bot path regions {i - 1} and {i} do not touch (gap {gap:0.##} units)");
        }
        if (path.Count > 0)
        {
            foreach (var spawn in SpawnPoints)
            {
                var probe = spawn.Position + new Vector2(0f, PATH_PROBE_HEIGHT);
                if (MapGeometry.Distance(path[0].Region.Points, probe) > 1f)
                    problems.Add($"spawn {spawn.Index} is not in bot path region 0");
            }
            var last = path[^1];
            if (MapGeometry.Distance(last.Region.Points, Goal.Points) > 0f)
                problems.Add($"the goal does not touch the last bot path region ({last.Index})");
        }

        var standing = Ground.Concat(OneWay).ToList();
        foreach (var spawn in SpawnPoints)
        {
            if (!standing.Any(s => HasSurfaceBelow(s, spawn.Position, 3f)))
                problems.Add($"spawn {spawn.Index} at ({spawn.Position.X:0.#}, {spawn.Position.Y:0.#}) has no ground within 3 units below");
            if (Ground.Any(s => s.Contains(spawn.Position + new Vector2(0f, 0.5f))))
                problems.Add($"spawn {spawn.Index} is inside the ground");
        }
        if (!standing.Any(s => HasSurfaceBelow(s, EggSpawn, 8f)))
            problems.Add("the egg spawn has no ground within 8 units below");

        foreach (var platform in OneWay.Where(p => !IsReachable(p, standing)))
            problems.Add($"one-way platform {platform.Id} is more than {JUMP_HEIGHT} units above anything to jump from");

        var bounds = Bounds;
        foreach (var shape in Ground.Concat(OneWay))
        {
            if (!shape.IsConvex || shape.Points.Count > MAX_POLYGON_VERTICES)
                problems.Add($"shape {shape.Id} must be convex with at most {MAX_POLYGON_VERTICES} corners to become a collider");
            if (!Inside(bounds, shape.Bounds))
                problems.Add($"shape {shape.Id} lies outside the map");
        }
        foreach (var g in Gimmicks.Where(g => !Inside(bounds, g.Shape.Bounds)))
            problems.Add($"gimmick {g.Id} ({g.Type}) lies outside the map");
        if (!bounds.Contains(EggSpawn))
            problems.Add("the egg spawn lies outside the map");
        if (!bounds.Contains(EndingStage.FigurePosition))
            problems.Add("the ending stage lies outside the map");
        return problems;
    }

    /// <summary>Some surface under the platform lies within a jump of its top (walls, which also rise above it, do not count).</summary>
    private static bool IsReachable(MapShape platform, List<MapShape> standing)
    {
        var top = platform.Bounds.MaxY;
        for (var x = platform.Bounds.MinX + 0.25f; x < platform.Bounds.MaxX; x += 0.25f)
        {
            foreach (var other in standing)
            {
                if (ReferenceEquals(other, platform) || other.Contains(new Vector2(x, top + 0.2f)))
                    continue;
                for (var y = top - 0.05f; y >= top - JUMP_HEIGHT; y -= 0.1f)
                {
                    if (other.Contains(new Vector2(x, y)))
                        return true;
                }
            }
        }
        return false;
    }

    private static bool Inside(MapRect outer, MapRect inner) =>
        inner.MinX >= outer.MinX - 0.01f && inner.MaxX <= outer.MaxX + 0.01f &&
        inner.MinY >= outer.MinY - 0.01f && inner.MaxY <= outer.MaxY + 0.01f;

    /// <summary>True when a vertical line down from <paramref name="p"/> meets <paramref name="shape"/> within <paramref name="depth"/>.</summary>
    private static bool HasSurfaceBelow(MapShape shape, Vector2 p, float depth)
    {
        if (p.X < shape.Bounds.MinX || p.X > shape.Bounds.MaxX || shape.Bounds.MaxY < p.Y - depth || shape.Bounds.MinY > p.Y)
            return false;
        for (var d = 0f; d <= depth; d += 0.1f)
        {
            if (shape.Contains(new Vector2(p.X, p.Y - d)))
                return true;
        }
        return false;
    }
}
