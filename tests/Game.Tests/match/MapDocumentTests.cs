/*
 * Checks how MapDocument reads Tiled JSON maps and what its FindProblems reports, on the shipped
 * maps and on a small map built in code. The shipped-map tests go through LoadShipped and look at
 * course shape, running time, indexes, themes and tutorial boards. The others take a fresh tree
 * from Fixture, edit it through Objects or Damage, and turn it into text for the parser. A broken
 * format must throw MapFormatException, while a poor course must parse and then be listed by
 * FindProblems. Edits and expected messages rely on the ids, layer order and array positions in
 * Fixture, so change them together.
 */
using System.Numerics;
using System.Text.Json.Nodes;

public class MapDocumentTests
{
    /// <summary>
    /// Yields one case per shipped map, by bare name, so a map added to the content is tested
    /// without a change here. LoadShipped turns the name back into a path.
    /// </summary>
    public static TheoryData<string> MapFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in RepoContent.MapFiles())
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    private static MapDocument LoadShipped(string name) => MapDocument.Load(RepoContent.MapFile(name));

    [Theory]
    [MemberData(nameof(MapFiles))]
    public void ShippedMapsParseAndFormAConnectedCourse(string name)
    {
        var map = LoadShipped(name);
        Assert.True(map.SpawnPoints.Count >= 4);
        Assert.True(map.Goal.Points.Count >= 3);
        Assert.True(map.Bounds.Contains(map.EggSpawn));
        Assert.True(map.BotPath.Count >= 3);
        Assert.Empty(map.FindProblems());
        // Every run starts where the previous climb ends: the course winds rather than running one way.
        var directions = map.BotPath.Where(r => r.Index % 2 == 0).Select(r => r.IsGoingRight).ToList();
        // Runs and climbs alternate, starting with a run at index 0, so only even indexes were
        // collected above. Each map needs a run going right, and all but Tutorial also need one
        // going left.
        Assert.Contains(true, directions);
        if (name != "Tutorial")
            Assert.Contains(false, directions);
    }

    /// <summary>
    /// Estimates the time as run length over run speed plus climb height over climb speed: 350
    /// units of runs and 60 of climbs would give 50 + 15 = 65 seconds. The accepted range, 55 to 95
    /// seconds, is a little wider than the name says.
    /// </summary>
    [Fact]
    public void RaceMapsTakeAGoodRacerAMinuteToAMinuteAndAHalf()
    {
        foreach (var name in new[] { "Meadow", "Canyon", "Snow", "Summit" })
        {
            var map = LoadShipped(name);
            // ~7 units/s along the runs, ~4 units/s up the climbs.
            var seconds = map.CourseLength / 7f + map.ClimbHeight / 4f;
            Assert.InRange(seconds, 55f, 95f);
        }
    }

    [Fact]
    public void MapsHaveDistinctIndexesAndEveryTheme()
    {
        var maps = RepoContent.MapFiles().Select(MapDocument.Load).ToList();
        // A map without a mapIndex shows up as -1. It needs its own check, because a single -1
        // would still count as distinct below.
        var indexes = maps.Select(m => m.Properties.GetInt("mapIndex", -1)).ToList();
        Assert.DoesNotContain(-1, indexes);
        Assert.Equal(indexes.Count, indexes.Distinct().Count());
        // Both sides are sorted and the maps' themes are made distinct, so several maps may share
        // a theme, but a theme that no map uses fails.
        Assert.Equal(Enum.GetValues<MapTheme>().Order(), maps.Select(m => m.Theme).Distinct().Order());
    }

    [Fact]
    public void TutorialHasEveryBoardOnce()
    {
        var boards = LoadShipped("Tutorial").Gimmicks.Where(g => g.Type == MapGimmickType.SignBoard).ToList();
        // The boards are sorted by enum value, so the expected array has to list them in that
        // order too. Comparing whole sequences catches a missing, a repeated and an extra board
        // alike.
        Assert.Equal(
            new[] { TutorialProgress.StartBoard, TutorialProgress.PunchBoard, TutorialProgress.SlowGrassBoard, TutorialProgress.IceBoard, TutorialProgress.DashBoard },
            boards.Select(b => b.Progress).Order());
        Assert.Single(boards, b => b.IsDashTutorialTrigger);
        Assert.Single(boards, b => b.HasEggChecker);
        Assert.Equal(NoticeType.TutorialDash, boards.Single(b => b.IsDashTutorialTrigger).Notice);
    }

    // ---- a small hand-made map: 20 x 10 tiles of 32 px, one run right / climb / run left

    private static JsonObject Obj(int id, string type, double x, double y, double w, double h, params (string name, string type, JsonNode value)[] props)
    {
        var o = new JsonObject { ["id"] = id, ["name"] = "", ["type"] = type, ["x"] = x, ["y"] = y, ["width"] = w, ["height"] = h, ["rotation"] = 0 };
        // The key is left out entirely when there are no properties, so the parser also meets
        // objects without it.
        if (props.Length > 0)
            o["properties"] = new JsonArray(props.Select(p => (JsonNode)new JsonObject { ["name"] = p.name, ["type"] = p.type, ["value"] = p.value }).ToArray());
        return o;
    }

    /// <summary>
    /// A point is an ordinary object of zero size plus the 'point' flag. The flag is what tells it
    /// from a rectangle without a size, which the 'emptyrect' case expects to be rejected.
    /// </summary>
    private static JsonObject Point(int id, string type, double x, double y, params (string, string, JsonNode)[] props)
    {
        var o = Obj(id, type, x, y, 0, 0, props);
        o["point"] = true;
        return o;
    }

    private static JsonObject Layer(string name, params JsonObject[] objects) =>
        new() { ["type"] = "objectgroup", ["name"] = name, ["objects"] = new JsonArray(objects) };

    private static (string, string, JsonNode) P(string name, string type, JsonNode value) => (name, type, value);

    /// <summary>
    /// Builds a new tree on each call, because the tests edit it in place and a JsonNode can have
    /// only one parent. The map is valid as it stands: the path regions touch at world x 0..10,
    /// 10..15 and 15..20, the four spawns stand in the first and the goal lies in the last. A test
    /// can therefore break one thing and know what caused the result.
    /// </summary>
    private static JsonObject Fixture() => new()
    {
        ["type"] = "map", ["orientation"] = "orthogonal", ["infinite"] = false,
        ["width"] = 20, ["height"] = 10, ["tilewidth"] = 32, ["tileheight"] = 32,
        ["properties"] = new JsonArray(new JsonObject { ["name"] = "theme", ["type"] = "string", ["value"] = "Snow" }),
        ["layers"] = new JsonArray(
            Layer("Ground", Obj(1, "", 0, 256, 640, 64)),   // floor: world y 0..2
            Layer("OneWay", Obj(2, "", 320, 192, 96, 16)),
            Layer("Gimmicks",
                Obj(3, "BouncePad", 64, 240, 64, 16, P("forceModifier", "float", 0.5)),
                Obj(4, "SignBoard", 128, 192, 64, 64, P("notice", "string", "TutorialIce"), P("progress", "string", "IceBoard"), P("isDashTutorialTrigger", "bool", true))),
            Layer("BotPath",
                Obj(5, "", 0, 64, 320, 192, P("index", "int", 0), P("direction", "string", "Right")),
                Obj(6, "", 320, 64, 160, 192, P("index", "int", 1), P("direction", "string", "UpRight")),
                Obj(7, "", 480, 64, 160, 192, P("index", "int", 2), P("direction", "string", "Left"))),
            Layer("Spawn",
                Point(8, "", 32, 224, P("index", "int", 0)),
                Point(9, "", 64, 224, P("index", "int", 1), P("facingRight", "bool", false)),
                Point(10, "", 96, 224, P("index", "int", 2)),
                Point(11, "", 128, 224, P("index", "int", 3))),
            Layer("Markers",
                Point(12, "EggSpawn", 256, 192),
                Obj(13, "Goal", 576, 160, 64, 96),
                Point(14, "EndingStage", 320, 32, P("facingRight", "bool", false)))),
    };

    /// <summary>
    /// Goes through text instead of handing over the tree, so reading the JSON is tested as well.
    /// The file name is just a label for messages.
    /// </summary>
    private static MapDocument Parse(JsonObject map) => MapDocument.Parse(map.ToJsonString(), "fixture.tmj");

    /// <summary>
    /// Searches the top-level layers only, not those inside groups, and Single fails at once if the
    /// name is missing or repeated. The array is the live one, so edits to it change the map.
    /// </summary>
    private static JsonArray Objects(JsonObject map, string layer) =>
        map["layers"]!.AsArray().Single(l => (string?)l!["name"] == layer)!["objects"]!.AsArray();

    [Fact]
    public void TiledPixelsBecomeWorldUnitsWithYUp()
    {
        var map = Parse(Fixture());

        Assert.Equal(MapTheme.Snow, map.Theme);
        Assert.Equal((20f, 10f, 32), (map.Width, map.Height, map.TileSize));
        Assert.Equal(new MapRect(0f, 0f, 20f, 2f), map.Ground[0].Bounds);
        Assert.True(MapGeometry.SignedArea(map.Ground[0].Points) > 0f, "outlines are counter-clockwise");
        // World y is the map height minus pixels over 32. The platform's top is 10 - 192/32 = 4
        // and its bottom, 16 px lower, is 3.5; x runs from 320/32 = 10 to 416/32 = 13.
        Assert.Equal(new MapRect(10f, 3.5f, 13f, 4f), map.OneWay[0].Bounds);
        Assert.Equal(new Vector2(8f, 4f), map.EggSpawn);
        Assert.Equal(new MapSpawnPoint(1, new Vector2(2f, 3f), false), map.SpawnPoints[1]);
        // Spawn 0 has no facingRight property, so this checks the default, while spawn 1 above
        // sets it to false.
        Assert.True(map.SpawnPoints[0].IsFacingRight);
        Assert.False(map.EndingStage.IsFacingRight);
        Assert.Equal(new MapRect(18f, 2f, 20f, 5f), map.Goal.Bounds);

        var pad = map.Gimmicks.Single(g => g.Type == MapGimmickType.BouncePad);
        Assert.Equal(0.5f, pad.ForceModifier);
        // The fixture gives the pad no angle offset, and the sign below no egg checker, so these
        // values are the defaults for absent properties.
        Assert.Equal(0f, pad.AngleOffset);
        var sign = map.Gimmicks.Single(g => g.Type == MapGimmickType.SignBoard);
        Assert.Equal((NoticeType.TutorialIce, TutorialProgress.IceBoard, true, false), (sign.Notice, sign.Progress, sign.IsDashTutorialTrigger, sign.HasEggChecker));

        // A diagonal climb is not scaled to unit length: this vector is about 1.41 long.
        Assert.Equal(new Vector3(1f, 1f, 0f), map.BotPath[1].PathDirection);
        Assert.Equal(new Vector3(-1f, 0f, 0f), map.BotPath[2].PathDirection);
        Assert.Empty(map.FindProblems());
    }

    [Fact]
    public void RotationPolygonsGroupOffsetsAndTheOlderClassFieldAreRead()
    {
        var map = Fixture();
        // Tiled turns clockwise on screen: a 64x32 box turned 90 degrees hangs down-left of its origin.
        var turned = Obj(20, "", 320, 256, 64, 32);
        // With y pointing down, a clockwise quarter turn sends (x, y) to (-y, x), so the box
        // covers pixels 288..320 by 256..320. The group's offset of 32 moves it to x 320..352,
        // which is world x 10..11 and y 0..2.
        turned["rotation"] = 90;
        var triangle = Obj(21, "", 0, 256, 0, 0);
        // The object's own size is zero, so the extent must come from these points. With the group
        // offset they span pixels 32..96 by 192..256, or world x 1..3 and y 2..4.
        triangle["polygon"] = new JsonArray(
            new JsonObject { ["x"] = 0, ["y"] = 0 }, new JsonObject { ["x"] = 0, ["y"] = -64 }, new JsonObject { ["x"] = 64, ["y"] = 0 });
        var layers = map["layers"]!.AsArray();
        layers.Add(new JsonObject
        {
            ["type"] = "group", ["name"] = "Shifted", ["offsetx"] = 32, ["offsety"] = 0,
            ["layers"] = new JsonArray(Layer("Ground", turned, triangle)),
        });
        var rotator = Obj(22, "", 200, 100, 64, 16, P("speed", "float", -45));
        // Without 'type', the 'class' field is the only place left to read the gimmick's kind
        // from.
        rotator.Remove("type");
        rotator["class"] = "Rotator";
        Objects(map, "Gimmicks").Add(rotator);

        var doc = Parse(map);

        // Index 0 is the fixture's own floor; the group was added last, so its shapes follow as 1
        // and 2. Rounding hides the tiny error that a turn by sine and cosine can leave.
        Assert.Equal(new MapRect(10f, 0f, 11f, 2f), Round(doc.Ground[1].Bounds));
        Assert.Equal(new MapRect(1f, 2f, 3f, 4f), Round(doc.Ground[2].Bounds));
        Assert.Equal(3, doc.Ground[2].Points.Count);
        // Once y points up, the points as listed run clockwise through (1, 2), (1, 4) and (3, 2).
        // A positive area therefore shows that the parser put them the other way round.
        Assert.True(MapGeometry.SignedArea(doc.Ground[2].Points) > 0f);
        Assert.Equal(-45f, doc.Gimmicks.Single(g => g.Type == MapGimmickType.Rotator).Speed);
    }

    private static MapRect Round(MapRect r) =>
        new(MathF.Round(r.MinX, 3), MathF.Round(r.MinY, 3), MathF.Round(r.MaxX, 3), MathF.Round(r.MaxY, 3));

    /// <summary>
    /// Pairs a key for Damage with text that the error must contain. The numbers follow the
    /// fixture: 'pathgap' turns index 1 into 5, so 0, 5, 2 is reported in sorted order as 0, 2, 5.
    /// A new key needs its own case in Damage; otherwise the map stays whole, parses, and the test
    /// fails because nothing is thrown.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "notjson", "not valid JSON" },
        { "isometric", "orientation is 'isometric'" },
        { "notheme", "'theme'" },
        { "lava", "'Lava', expected one of Meadow, Canyon, Snow" },
        { "noground", "'Ground' is missing or empty" },
        { "threespawns", "3 spawn points" },
        { "dupspawn", "spawn indexes must be 0..3" },
        { "pathgap", "bot path indexes must be 0..2 without gaps or repeats (found 0, 2, 5)" },
        { "direction", "'direction' is 'Up'" },
        { "gimmick", "type 'Lava' is not one of" },
        { "signnonotice", "needs the properties 'notice'" },
        { "signbadnotice", "'Nope', expected one of GoToSnatchEgg" },
        { "goalpoint", "Goal (object 13) must be an area" },
        { "twogoals", "has 2 'Goal' objects" },
        { "polyline", "polylines are not supported" },
        { "ellipse", "ellipses are not supported" },
        { "indextext", "layer 'Spawn' object 8: property 'index' must be a whole number" },
        { "emptyrect", "layer 'Ground' object 1: a rectangle needs a width and height" },
        { "badx", "layer 'Ground' object 1: 'x' must be a number" },
        { "groundpoint", "object 1 is a point" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedMapsGiveAnErrorNamingFileAndPlace(string damage, string expected)
    {
        var map = Fixture();
        string json;
        if (damage == "notjson")
        {
            // The cut falls inside the outermost object, so the text cannot be complete JSON.
            json = map.ToJsonString()[..40];
        }
        else
        {
            Damage(map, damage);
            json = map.ToJsonString();
        }
        var e = Assert.Throws<MapFormatException>(() => MapDocument.Parse(json, "fixture.tmj"));
        Assert.StartsWith("fixture.tmj", e.Message);
        Assert.Contains(expected, e.Message);
    }

    private static void Damage(JsonObject map, string damage)
    {
        JsonObject Find(string layer, int id) => Objects(map, layer).Single(o => (int)o!["id"]! == id)!.AsObject();
        // Changes a property that must already be there. Single throws if it is not, so a renamed
        // property in the fixture cannot leave a case undamaged unnoticed.
        void SetProp(JsonObject o, string name, JsonNode value) =>
            o["properties"]!.AsArray().Single(p => (string?)p!["name"] == name)!["value"] = value;
        switch (damage)
        {
            case "isometric": map["orientation"] = "isometric"; break;
            case "notheme": map.Remove("properties"); break;
            case "lava": map["properties"]![0]!["value"] = "Lava"; break;
            case "noground": Objects(map, "Ground").Clear(); break;
            case "threespawns": Objects(map, "Spawn").RemoveAt(3); break;
            // The indexes become 0, 1, 2, 2: there are still four spawns, so the count check
            // passes and the repeat is what gets reported.
            case "dupspawn": SetProp(Find("Spawn", 11), "index", 2); break;
            case "pathgap": SetProp(Find("BotPath", 6), "index", 5); break;
            case "direction": SetProp(Find("BotPath", 6), "direction", "Up"); break;
            case "gimmick": Find("Gimmicks", 3)["type"] = "Lava"; break;
            // Relies on 'notice' being the first property of the sign in the fixture.
            case "signnonotice": Find("Gimmicks", 4)["properties"]!.AsArray().RemoveAt(0); break;
            case "signbadnotice": SetProp(Find("Gimmicks", 4), "notice", "Nope"); break;
            case "goalpoint": Find("Markers", 13)["point"] = true; break;
            case "twogoals": Objects(map, "Markers").Add(Obj(30, "Goal", 0, 0, 32, 32)); break;
            case "polyline": Find("Ground", 1)["polyline"] = new JsonArray(); break;
            case "ellipse": Find("Ground", 1)["ellipse"] = true; break;
            case "indextext": SetProp(Find("Spawn", 8), "index", "zero"); break;
            case "emptyrect": Find("Ground", 1)["height"] = 0; break;
            case "badx": Find("Ground", 1)["x"] = "left"; break;
            case "groundpoint": Find("Ground", 1)["point"] = true; break;
        }
    }

    /// <summary>
    /// Each block starts from a new fixture and spoils the course while the format stays valid. The
    /// checks look for one message among those found, since a single edit can cause several, as the
    /// moved spawn does.
    /// </summary>
    [Fact]
    public void CourseProblemsAreFoundInMapsThatStillParse()
    {
        Assert.Empty(Parse(Fixture()).FindProblems());

        var gap = Fixture();
        // The run now starts at 520/32 = 16.25 while the climb ends at 15.
        Objects(gap, "BotPath")[2]!["x"] = 520;                  // the last run no longer touches the climb
        Assert.Contains(Parse(gap).FindProblems(), p => p.Contains("regions 1 and 2 do not touch"));

        var off = Fixture();
        Objects(off, "Spawn")[3]!["y"] = 20;                      // above the path and high in the air
        var problems = Parse(off).FindProblems();
        Assert.Contains(problems, p => p.Contains("spawn 3 is not in bot path region 0"));
        Assert.Contains(problems, p => p.Contains("spawn 3") && p.Contains("no ground"));

        var even = Fixture();
        // Leaves regions 0 and 1, so the indexes have no gap but the path ends on a climb.
        Objects(even, "BotPath").RemoveAt(2);
        // Entry 1 of Markers is the goal. At world x 12.5..14.5 it still touches what is now the
        // last region.
        Objects(even, "Markers")[1]!["x"] = 400;                  // goal inside the climb
        Assert.Contains(Parse(even).FindProblems(), p => p.Contains("must end with a run"));

        var farGoal = Fixture();
        Objects(farGoal, "Markers")[1]!["x"] = 0;                 // goal back at the start, far from the last run
        var farProblems = Parse(farGoal).FindProblems();
        Assert.Contains(farProblems, p => p.Contains("goal does not touch"));

        var high = Fixture();
        Objects(high, "OneWay")[0]!["y"] = 96;                    // platform top at world y 7, ground top at 2
        Assert.Contains(Parse(high).FindProblems(), p => p.Contains("one-way platform 2 is more than 3 units above"));

        var concave = Fixture();
        var l = Obj(40, "", 0, 0, 0, 0);
        l["x"] = 32; l["y"] = 96;
        // An L shape whose corner at (32, 32) bends inwards, which makes it concave.
        l["polygon"] = new JsonArray(
            new JsonObject { ["x"] = 0, ["y"] = 0 }, new JsonObject { ["x"] = 64, ["y"] = 0 }, new JsonObject { ["x"] = 64, ["y"] = 32 },
            new JsonObject { ["x"] = 32, ["y"] = 32 }, new JsonObject { ["x"] = 32, ["y"] = 64 }, new JsonObject { ["x"] = 0, ["y"] = 64 });
        Objects(concave, "Ground").Add(l);
        Assert.Contains(Parse(concave).FindProblems(), p => p.Contains("shape 40 must be convex"));
    }
}
