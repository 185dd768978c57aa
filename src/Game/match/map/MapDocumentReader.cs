/*
 * Turns the JSON text of a Tiled map into a MapDocument and throws MapFormatException at the first
 * thing it cannot use. Load reads the file and passes the text to Parse, which owns the
 * JsonDocument while Read works on it. Read checks the map header, builds the Converter from the
 * checked tile size and height, then has ReadLayers flatten the layer tree into one list of
 * RawObject whose shapes are already in world units. The remaining helpers pick their objects from
 * that list by layer name, so they must run after it is filled. Faults of the course itself, such
 * as a spawn in the air, are left to MapDocument.FindProblems, which is not called here.
 */
using System.Numerics;
using System.Text.Json;

/// <summary>
/// Reads orthogonal Tiled JSON maps (.tmj). Object layers by name: "Ground" and "OneWay"
/// (colliders), "Gimmicks" (object type = <see cref="MapGimmickType"/>), "BotPath" (properties
/// "index" and "direction"), "Spawn" (points with "index" and "facingRight") and "Markers"
/// (types "EggSpawn", "Goal", "EndingStage"). Other layers (decoration, tiles) are ignored.
/// </summary>
internal static class MapDocumentReader
{
    /// <summary>
    /// The depth limit also bounds the recursion in ReadLayers, since each nested group adds an
    /// object and an array to the JSON depth. Deeper text fails as a JsonException, which Parse
    /// rethrows as a MapFormatException.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>
    /// Compared with exact case. ReadBotPath works out right and up from the spelling of these
    /// words, so a new entry has to fit that logic too.
    /// </summary>
    private static readonly string[] s_directions = ["Right", "Left", "UpRight", "UpLeft"];

    /// <summary>
    /// Shape is in world units with the object's turn already applied to its corners. Rotation
    /// repeats that turn in degrees, counter-clockwise with y up, so turning Shape by it again
    /// would count it twice.
    /// </summary>
    private sealed record RawObject(string Layer, int Id, string Name, string Type, MapShape Shape, float Rotation, MapProperties Properties);

    public static MapDocument Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            throw new MapFormatException($"{path}: cannot be read ({e.Message})", e);
        }
        // Only the file name goes on, because Parse puts it in error messages and Read makes the
        // map's Name from it without the extension.
        return Parse(json, Path.GetFileName(path));
    }

    public static MapDocument Parse(string json, string name)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException e)
        {
            throw new MapFormatException($"{name}: not valid JSON ({e.Message})", e);
        }
        // Disposing the document invalidates its elements, so whatever outlives Read must be
        // copied out of it; ReadProperties clones its values for this reason.
        using (doc)
        {
            // TryGetProperty throws InvalidOperationException when the element is not an object,
            // so a layer entry that is just a number ends in this catch rather than in a check of
            // its own.
            try
            {
                return Read(doc.RootElement, name);
            }
            catch (InvalidOperationException e)
            {
                // A JSON value of the wrong kind (text where a number belongs, ...).
                throw new MapFormatException($"{name}: unexpected value ({e.Message})", e);
            }
        }
    }

    private static MapDocument Read(JsonElement root, string name)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new MapFormatException($"{name}: the file is not a Tiled map object");
        var orientation = OptString(root, "orientation");
        if (orientation != "orthogonal")
            throw new MapFormatException($"{name}: orientation is '{orientation}', only orthogonal maps are supported");
        // World y is measured up from the bottom edge, so the Converter needs a height that is
        // known in advance. A missing or false flag passes.
        if (root.TryGetProperty("infinite", out var inf) && inf.ValueKind == JsonValueKind.True)
            throw new MapFormatException($"{name}: infinite maps are not supported (the map needs a fixed height)");
        var tileWidth = RequiredInt(root, "tilewidth", name);
        var tileHeight = RequiredInt(root, "tileheight", name);
        // One tile size divides both x and y in the Converter, so unequal edges would stretch the
        // course and zero would leave nothing to divide by.
        if (tileWidth <= 0 || tileWidth != tileHeight)
            throw new MapFormatException($"{name}: tiles must be square and non-empty (tilewidth {tileWidth}, tileheight {tileHeight})");
        var width = RequiredInt(root, "width", name);
        var height = RequiredInt(root, "height", name);
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
            throw new MapFormatException($"{name}: map size {width}x{height} tiles is out of range");

        var mapProperties = ReadProperties(root, name);
        var theme = mapProperties.GetEnum<MapTheme>("theme")
            ?? throw new MapFormatException($"{name}: the map property 'theme' (Meadow, Canyon or Snow) is missing");

        var converter = new Converter(tileWidth, height * tileHeight);
        var objects = new List<RawObject>();
        if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array)
            throw new MapFormatException($"{name}: the map has no layers");
        // Names are not filtered at this stage: the objects of every object layer are parsed and
        // checked, and the choice by layer name follows below.
        ReadLayers(layers, Vector2.Zero, converter, name, objects);

        var ground = ShapesOf(objects, "Ground", name, required: true);
        var oneWay = ShapesOf(objects, "OneWay", name, required: false);
        var gimmicks = objects.Where(o => o.Layer == "Gimmicks").Select(o => ReadGimmick(o, name)).ToList();
        var spawns = ReadSpawns(objects, name);
        var path = ReadBotPath(objects, name);

        var markers = objects.Where(o => o.Layer == "Markers").ToList();
        var egg = SingleMarker(markers, "EggSpawn", name);
        var goal = SingleMarker(markers, "Goal", name);
        // A point has a single corner, so fewer than three means no area. EggSpawn and EndingStage
        // need no such test because only their centre and bounds are used.
        if (goal.Shape.Points.Count < 3)
            throw new MapFormatException($"{name}: the Goal (object {goal.Id}) must be an area, not a point");
        var stage = SingleMarker(markers, "EndingStage", name);

        // Width and height go in as tile counts without conversion, since one tile is one world
        // unit.
        return new MapDocument
        {
            Name = Path.GetFileNameWithoutExtension(name),
            Theme = theme,
            Width = width,
            Height = height,
            TileSize = tileWidth,
            Properties = mapProperties,
            Ground = ground,
            OneWay = oneWay,
            Gimmicks = gimmicks,
            SpawnPoints = spawns,
            EggSpawn = egg.Shape.Center,
            Goal = goal.Shape,
            EndingStage = new MapEndingStage(stage.Shape.Bounds, stage.Shape.Center, stage.Properties.GetBool("facingRight", true)),
            BotPath = path,
        };
    }

    /// <summary>
    /// Walks the layers depth first and appends to objects in file order. Offsets are in pixels and
    /// add up through the groups: a group at offsetx 32 holding a layer at 16 shifts that layer's
    /// objects by 48.
    /// </summary>
    private static void ReadLayers(JsonElement layers, Vector2 offset, Converter converter, string name, List<RawObject> objects)
    {
        foreach (var layer in layers.EnumerateArray())
        {
            // Only the layer's own name is kept, not its group's, so a "Ground" layer counts at
            // any nesting level and several layers of that name are merged.
            var layerName = OptString(layer, "name") ?? "";
            var layerOffset = offset + new Vector2(OptFloat(layer, "offsetx", 0f), OptFloat(layer, "offsety", 0f));
            switch (OptString(layer, "type"))
            {
                case "group":
                    if (layer.TryGetProperty("layers", out var children) && children.ValueKind == JsonValueKind.Array)
                        ReadLayers(children, layerOffset, converter, name, objects);
                    break;
                case "objectgroup":
                    if (!layer.TryGetProperty("objects", out var list) || list.ValueKind != JsonValueKind.Array)
                        break;
                    foreach (var obj in list.EnumerateArray())
                        objects.Add(ReadObject(obj, layerName, layerOffset, converter, name));
                    break;
            }
        }
    }

    /// <summary>
    /// Builds the outline in pixels relative to the object's origin, turns it, adds the origin and
    /// layer offset, and converts each corner to world units last.
    /// </summary>
    private static RawObject ReadObject(JsonElement obj, string layer, Vector2 offset, Converter converter, string file)
    {
        // A missing id becomes 0, as does a number that is not a 32-bit integer.
        var id = obj.TryGetProperty("id", out var idValue) && idValue.TryGetInt32(out var i) ? i : 0;
        var where = $"{file}: layer '{layer}' object {id}";
        var name = OptString(obj, "name") ?? "";
        // Tiled 1.9 wrote the object type as "class"; 1.8 and 1.10+ write "type".
        var type = OptString(obj, "type");
        if (string.IsNullOrEmpty(type))
            type = OptString(obj, "class") ?? "";
        var origin = offset + new Vector2(RequiredFloat(obj, "x", where), RequiredFloat(obj, "y", where));
        var rotation = OptFloat(obj, "rotation", 0f);
        var w = OptFloat(obj, "width", 0f);
        var h = OptFloat(obj, "height", 0f);

        List<Vector2> local;
        var isRectangle = false;
        // Tested before the rectangle branch, which would reject a point for having no width or
        // height. The single corner is what later methods recognise a point by.
        if (obj.TryGetProperty("point", out var point) && point.ValueKind == JsonValueKind.True)
        {
            local = [Vector2.Zero];
        }
        else if (obj.TryGetProperty("polygon", out var polygon))
        {
            if (polygon.ValueKind != JsonValueKind.Array)
                throw new MapFormatException($"{where}: polygon must be a list of points");
            local = polygon.EnumerateArray()
                .Select(p => new Vector2(RequiredFloat(p, "x", where), RequiredFloat(p, "y", where)))
                .ToList();
            // The area is in square pixels here and its sign depends on the winding, so Abs
            // accepts corners drawn in either direction. Corners on one line, such as (0,0),
            // (10,0), (20,0), have no area and are refused.
            if (local.Count < 3 || Math.Abs(MapGeometry.SignedArea(local)) < 1e-3f)
                throw new MapFormatException($"{where}: a polygon needs at least three corners and an area");
        }
        else if (obj.TryGetProperty("polyline", out _))
        {
            throw new MapFormatException($"{where}: polylines are not supported; draw a closed polygon");
        }
        else if (obj.TryGetProperty("ellipse", out var ellipse) && ellipse.ValueKind == JsonValueKind.True)
        {
            throw new MapFormatException($"{where}: ellipses are not supported; use a rectangle, polygon or point");
        }
        else if (obj.TryGetProperty("gid", out _) || obj.TryGetProperty("text", out _))
        {
            // Tile and text objects carry a width and height as well, so without this branch they
            // would be taken for plain rectangles below.
            throw new MapFormatException($"{where}: tile and text objects are not supported on object layers the game reads");
        }
        else
        {
            if (!(w > 0f && h > 0f))
                throw new MapFormatException($"{where}: a rectangle needs a width and height above 0 (or mark it as a point)");
            // Clockwise on screen from the top-left corner. Flipping y changes the numbers but not
            // the picture, so the world corners also run clockwise.
            local = [new(0f, 0f), new(w, 0f), new(w, h), new(0f, h)];
            isRectangle = true;
        }

        // Tiled turns objects clockwise on screen (y down) about their origin.
        var radians = rotation * MathF.PI / 180f;
        // At 90 degrees the corner (32, 0) becomes (0, 32), straight below the origin on screen.
        // The turn has to happen before ToWorld, because with y up the same formula would turn the
        // other way.
        var (sin, cos) = MathF.SinCos(radians);
        var world = local
            .Select(p => converter.ToWorld(origin + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos)))
            .ToList();
        // RequiredFloat already refuses infinite values but OptFloat does not, so an oversized
        // width, height, rotation or layer offset is caught here.
        foreach (var p in world)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new MapFormatException($"{where}: coordinates must be finite numbers");
        }
        // The last argument is true only for an unturned rectangle. The comparison is exact, so a
        // turn of 90 or 360 degrees gives false, as does a polygon drawn as a rectangle.
        var shape = new MapShape(id, name, world, isRectangle && rotation == 0f);
        // The sign flips because Tiled's clockwise angle is counted counter-clockwise once y
        // points up: 30 becomes -30.
        return new RawObject(layer, id, name, type, shape, -rotation, ReadProperties(obj, where));
    }

    private static List<MapShape> ShapesOf(List<RawObject> objects, string layer, string file, bool required)
    {
        var shapes = new List<MapShape>();
        foreach (var o in objects.Where(o => o.Layer == layer))
        {
            if (o.Shape.Points.Count < 3)
                throw new MapFormatException($"{file}: layer '{layer}' object {o.Id} is a point; colliders must be rectangles or polygons");
            shapes.Add(o.Shape);
        }
        if (required && shapes.Count == 0)
            throw new MapFormatException($"{file}: the object layer '{layer}' is missing or empty");
        return shapes;
    }

    private static MapGimmick ReadGimmick(RawObject o, string file)
    {
        var where = $"{file}: layer 'Gimmicks' object {o.Id}";
        // TryParse also accepts numbers as text. IsDefined refuses those that match no member, and
        // int.TryParse refuses the rest, so "0" is not taken as a type even if a member has that
        // value.
        if (!Enum.TryParse<MapGimmickType>(o.Type, ignoreCase: false, out var type) || !Enum.IsDefined(type) || int.TryParse(o.Type, out _))
            throw new MapFormatException($"{where}: type '{o.Type}' is not one of {string.Join(", ", Enum.GetNames<MapGimmickType>())}");
        var gimmick = new MapGimmick(type, o.Shape, o.Rotation, o.Properties);
        gimmick.Check(where);
        return gimmick;
    }

    private static List<MapSpawnPoint> ReadSpawns(List<RawObject> objects, string file)
    {
        var spawns = new List<MapSpawnPoint>();
        foreach (var o in objects.Where(o => o.Layer == "Spawn"))
        {
            var where = $"{file}: layer 'Spawn' object {o.Id}";
            // Without this test a missing index would fall back to 0 and pass for the first spawn.
            if (!o.Properties.Has("index"))
                throw new MapFormatException($"{where}: needs an int property 'index'");
            var spawn = new MapSpawnPoint(o.Properties.GetInt("index", 0), o.Shape.Center, o.Properties.GetBool("facingRight", true));
            spawns.Add(spawn);
        }
        spawns.Sort((a, b) => a.Index.CompareTo(b.Index));
        if (spawns.Count < MapDocument.MIN_SPAWN_POINTS)
            throw new MapFormatException($"{file}: {spawns.Count} spawn points on layer 'Spawn'; a race needs at least {MapDocument.MIN_SPAWN_POINTS}");
        // After sorting, each index must equal its position, which rules out gaps, repeats and
        // negatives together: 0, 1, 1, 3 fails at position 2. Code using the list may then treat
        // position as index.
        for (var i = 0; i < spawns.Count; i++)
        {
            if (spawns[i].Index != i)
                throw new MapFormatException($"{file}: spawn indexes must be 0..{spawns.Count - 1} without gaps or repeats (found {string.Join(", ", spawns.Select(s => s.Index))})");
        }
        return spawns;
    }

    /// <summary>
    /// Regions must be areas, and their indexes must run from 0 as the spawns' do. Whether even
    /// regions are runs and odd ones climbs is not tested here; MapDocument relies on that
    /// alternation and FindProblems reports on it.
    /// </summary>
    private static List<MapBotPathRegion> ReadBotPath(List<RawObject> objects, string file)
    {
        var regions = new List<MapBotPathRegion>();
        foreach (var o in objects.Where(o => o.Layer == "BotPath"))
        {
            var where = $"{file}: layer 'BotPath' object {o.Id}";
            if (o.Shape.Points.Count < 3)
                throw new MapFormatException($"{where}: a path region must be a rectangle or polygon");
            if (!o.Properties.Has("index"))
                throw new MapFormatException($"{where}: needs an int property 'index'");
            var direction = o.Properties.GetString("direction");
            if (direction == null || !s_directions.Contains(direction))
                throw new MapFormatException($"{where}: property 'direction' is '{direction}', expected one of {string.Join(", ", s_directions)}");
            var right = direction is "Right" or "UpRight";
            var up = direction.StartsWith("Up", StringComparison.Ordinal);
            regions.Add(new MapBotPathRegion(o.Properties.GetInt("index", 0), o.Shape, right, up));
        }
        regions.Sort((a, b) => a.Index.CompareTo(b.Index));
        if (regions.Count == 0)
            throw new MapFormatException($"{file}: the object layer 'BotPath' is missing or empty");
        for (var i = 0; i < regions.Count; i++)
        {
            if (regions[i].Index != i)
                throw new MapFormatException($"{file}: bot path indexes must be 0..{regions.Count - 1} without gaps or repeats (found {string.Join(", ", regions.Select(r => r.Index))})");
        }
        return regions;
    }

    private static RawObject SingleMarker(List<RawObject> markers, string kind, string file)
    {
        // The name counts only when the type is empty, so an object of type "EggSpawn" named
        // "Goal" is an egg spawn and not a second goal.
        var found = markers.Where(m => m.Type == kind || (m.Type == "" && m.Name == kind)).ToList();
        return found.Count switch
        {
            1 => found[0],
            0 => throw new MapFormatException($"{file}: layer 'Markers' has no '{kind}' object"),
            _ => throw new MapFormatException($"{file}: layer 'Markers' has {found.Count} '{kind}' objects (ids {string.Join(", ", found.Select(f => f.Id))}); there must be one"),
        };
    }

    /// <summary>
    /// Serves both the map and single objects. No "properties" entry gives an empty set, names are
    /// case-sensitive, and the last of two equal names wins.
    /// </summary>
    private static MapProperties ReadProperties(JsonElement element, string where)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (element.TryGetProperty("properties", out var props))
        {
            if (props.ValueKind != JsonValueKind.Array)
                throw new MapFormatException($"{where}: properties must be a list");
            foreach (var p in props.EnumerateArray())
            {
                var propName = OptString(p, "name");
                if (string.IsNullOrEmpty(propName) || !p.TryGetProperty("value", out var value))
                    throw new MapFormatException($"{where}: a property needs a name and a value");
                values[propName] = value.Clone();
            }
        }
        return new MapProperties(values, where);
    }

    /// <summary>
    /// A value of another kind is treated like a missing one and gives null.
    /// </summary>
    private static string? OptString(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Text in place of a number also yields the fallback, so a rectangle whose width is the text
    /// "32" gets 0 and is refused by the size check in ReadObject.
    /// </summary>
    private static float OptFloat(JsonElement e, string key, float fallback) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    private static float RequiredFloat(JsonElement e, string key, string where)
    {
        // Polygon corners come straight from an array and may not be objects. Checking the kind
        // first gives an error that names the map object instead of the general one from Parse.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()))
            return v.GetSingle();
        throw new MapFormatException($"{where}: '{key}' must be a number");
    }

    private static int RequiredInt(JsonElement e, string key, string where)
    {
        // TryGetInt32 returns false for fractions such as 32.5 and for numbers beyond the int
        // range, so both end in the exception.
        if (e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
            return i;
        throw new MapFormatException($"{where}: '{key}' must be a whole number");
    }

    private readonly struct Converter(int tileSize, int heightPixels)
    {
        /// <summary>
        /// With 32-pixel tiles and a map 20 tiles high, heightPixels is 640 and pixel (64, 608)
        /// becomes (2, 1). The bottom edge, y 640, becomes 0.
        /// </summary>
        public Vector2 ToWorld(Vector2 pixel) => new(pixel.X / tileSize, (heightPixels - pixel.Y) / tileSize);
    }
}
