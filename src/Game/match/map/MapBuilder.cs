/*
 * Assembles the whole object tree of one map in a single pass. Build creates the root and its
 * MapController first, then hangs terrain, gimmicks, spawns, goal, bot path, ending stage and
 * background below it, partly through the private Add methods. The references the controller needs
 * later are collected on the way and handed over by Configure near the end. The ending stage is
 * left inactive, and MapController switches it on when a player wins.
 */
using System.Numerics;
using Engine;

/// <summary>
/// Turns a course read from a Tiled map into a map template: painted ground and platforms with
/// their colliders, the working gimmicks, spawn points, the egg spawn, the goal, the ending stage with its director,
/// decorations and the themed parallax background, all under one root carrying the map controller.
/// </summary>
public static class MapBuilder
{
    public const string TEMPLATE_PREFIX = "Map_";

    /// <summary>
    /// The template only holds a delegate to Build; it shares its name with the root that Build
    /// creates.
    /// </summary>
    public static Template CreateTemplate(MapDocument doc) =>
        new(TEMPLATE_PREFIX + doc.Name, () => Build(doc));

    public static GameObject Build(MapDocument doc)
    {
        var palette = MapPalette.For(doc.Theme);
        var root = new GameObject(TEMPLATE_PREFIX + doc.Name);
        var map = root.AddComponent<MapController>();

        var terrain = new GameObject("Terrain", root.Transform);
        foreach (var shape in doc.Ground) AddSolid(terrain.Transform, shape, palette, isPlatform: false);
        foreach (var shape in doc.OneWay) AddSolid(terrain.Transform, shape, palette, isPlatform: true);

        var decorations = new GameObject("Decorations", root.Transform);
        // Types that IsWorking rejects become plain decoration here, while the full list still
        // goes to MapGimmicks.Build.
        foreach (var g in doc.Gimmicks)
            if (!MapGimmicks.IsWorking(g.Type)) MapDecorations.Add(decorations.Transform, g, palette);
        MapGimmicks.Build(root.Transform, doc.Gimmicks, palette);
        MapWayMarkers.Add(decorations.Transform, doc);

        var spawnRoot = new GameObject("Spawns", root.Transform);
        var spawns = new List<PlayerSpawnModel>();
        foreach (var s in doc.SpawnPoints)
        {
            var t = new GameObject($"Spawn_{s.Index}", spawnRoot.Transform).Transform;
            t.Position = new Vector3(s.Position, 0f);
            spawns.Add(new PlayerSpawnModel(t, s.IsFacingRight));
        }

        var eggSpawn = new GameObject("EggSpawn", root.Transform).Transform;
        eggSpawn.Position = new Vector3(doc.EggSpawn, 0f);

        AddGoal(root.Transform, doc.Goal);
        // MapController.Initialize copies this path into the match, so it has to be set before
        // then.
        map.BotPath = AddBotPath(root.Transform, doc.BotPath);
        var (director, display, petTarget) = AddEndingStage(root.Transform, doc.EndingStage, palette);
        var parallax = MapBackground.Build(root.Transform, doc, palette);

        var gift = GiftTemplate.Build(root.Transform, eggSpawn.Position);
        gift.FallbackRespawnPosition = eggSpawn.Position;
        GiftTemplate.BuildOpening(root.Transform, eggSpawn.Position);
        // Without a director from this call, the controller logs an error on a win and skips the
        // ending.
        map.Configure(parallax, gift.Transform, eggSpawn, director, spawns, display, petTarget, doc.EndingStage.IsFacingRight);
        // Initialize takes the camera's sky colour from this theme.
        map.Theme = doc.Theme;
        map.Bounds = doc.Bounds;
        return root;
    }

    private static void AddSolid(Transform parent, MapShape shape, MapPalette palette, bool isPlatform)
    {
        var go = new GameObject((isPlatform ? "OneWay_" : "Ground_") + shape.Id, parent);
        var centre = shape.Bounds.Center;
        // Sprite pivot and collider are both relative to the bounds centre, so the object must sit
        // exactly there. A rectangle from x 2 to 10 is placed at 6 and its box reaches 4 to each
        // side.
        go.Transform.Position = new Vector3(centre, 0f);
        var renderer = go.AddComponent<SpriteRenderer>();
        // The name is part of the painter's cache key, so equal shapes with different ids get
        // separate sprites, while rebuilding the same map reuses them.
        renderer.Sprite = GroundPainter.Paint(go.Name, shape.Points, palette, isPlatform);
        renderer.SortingLayerName = GameSortingLayers.GROUND;
        renderer.SortingOrder = isPlatform ? 1 : 0;
        MapColliders.AddSolid(go, shape, isPlatform);
    }

    private static void AddGoal(Transform parent, MapShape goal)
    {
        var go = new GameObject("Goal", parent);
        go.Transform.Position = new Vector3(goal.Bounds.Center, 0f);
        go.AddComponent<GoalLocationController>();
        go.AddComponent<GoalNetworkLink>();
        MapColliders.AddTrigger(go, goal);
        MapDecorations.AddGoalArt(go.Transform, goal);
    }

    private static MapBotPathController AddBotPath(Transform parent, IReadOnlyList<MapBotPathRegion> regions)
    {
        var go = new GameObject("BotPath", parent);
        foreach (var region in regions)
        {
            var segmentGo = new GameObject($"Segment_{region.Index}_{region.Name}", go.Transform);
            segmentGo.Transform.Position = new Vector3(region.Region.Center, 0f);
            var segment = segmentGo.AddComponent<MapBotPathSegmentController>();
            segment.Index = region.Index;
            segment.IsGoingRight = region.IsGoingRight;
            segment.IsGoingUp = region.IsGoingUp;
            segment.Region = MapColliders.AddBotPathRegion(segmentGo, region.Region);
        }
        // Added last: it gathers the segments when it wakes.
        var path = go.AddComponent<MapBotPathController>();
        // The children are the segments in list order, so three regions give children 0 and 2 as
        // start and end. With no regions both stay unset, as there is no child to fetch.
        if (regions.Count > 0)
        {
            path.StartObj = go.Transform.GetChild(0).GameObject;
            path.EndObj = go.Transform.GetChild(regions.Count - 1).GameObject;
        }
        path.FinalizePath();
        return path;
    }

    private static (PlayableDirector director, DisplayCharacterPart display, Transform petTarget) AddEndingStage(
        Transform parent, MapEndingStage stage, MapPalette palette)
    {
        var directorGo = new GameObject("EndingDirector", parent);
        directorGo.Transform.Position = new Vector3(stage.FigurePosition, 0f);
        var director = directorGo.AddComponent<PlayableDirector>();
        MapDecorations.AddStageArt(directorGo.Transform, stage, palette);

        var figure = new GameObject(EndingTimelines.FIGURE_PATH, directorGo.Transform);
        // A negative x scale mirrors the figure, so a stage facing right gets -1.4.
        figure.Transform.LocalScale = new Vector3(stage.IsFacingRight ? -1.4f : 1.4f, 1.4f, 1f);
        SpriteRenderer Part(string name, int order)
        {
            var r = new GameObject(name, figure.Transform).AddComponent<SpriteRenderer>();
            r.SortingOrder = order;
            return r;
        }
        // The renderers start without sprites; SetDisplayCharacter fills them with the winner's
        // look and activates the figure.
        var display = new DisplayCharacterPart(figure, Part("Body", 10), Part("Face", 11), Part("Object", 12));
        figure.SetActive(false);

        // Starts at the director's own position; SetPet moves it by the pet model's offset when
        // there is one.
        var petTarget = new GameObject("PetTarget", directorGo.Transform).Transform;
        directorGo.SetActive(false);
        return (director, display, petTarget);
    }
}
