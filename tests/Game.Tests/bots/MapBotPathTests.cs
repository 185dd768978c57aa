/*
 * Builds maps from their documents and checks the bots' path: looking up a segment by point,
 * numbering, inversion and the refusal of duplicate indexes. Real map files drive the lookup test,
 * while Chain makes small paths by hand for the numbering rules. The second class puts a racer on
 * a real map and follows the segment it reports as it moves between regions and off the path.
 */
using System.Numerics;
using Engine;

public class MapBotPathTests : GameTestBase
{
    /// <summary>
    /// Yields one case per map file, so a map added to the content is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> Maps() =>
        RepoContent.MapFiles().Select(f => new object[] { Path.GetFileNameWithoutExtension(f) });

    private static (MapDocument doc, MapController map) Build(string name)
    {
        var doc = MapDocument.Load(RepoContent.MapFile(name));
        var map = MapBuilder.CreateTemplate(doc).Instantiate().GetComponent<MapController>()!;
        return (doc, map);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_region_of_a_map_is_found_by_a_point_inside_it_and_the_map_registers_its_path(string name)
    {
        var (doc, map) = Build(name);
        map.Initialize();
        var path = GameManager.I.Match.BotPathController;
        Assert.Same(map.BotPath, path);
        Assert.Same(path, GameManager.I.Match.BotPath);
        Assert.Equal(doc.BotPath.Count, path!.Regions.Count);
        // The keys must run from 0 without gaps; a path of three regions has exactly 0, 1 and 2.
        Assert.Equal(Enumerable.Range(0, doc.BotPath.Count), path.Regions.Keys.Order());
        Assert.All(path.Regions.Values, s => Assert.Equal(GameLayers.BOT_PATH, s.GameObject.Layer));

        foreach (var region in doc.BotPath)
        {
            // A point inside this region only (regions of a chain may share borders).
            var probe = region.Region.Center;
            if (doc.BotPath.Any(o => o != region && o.Region.Contains(probe))) continue;
            Assert.True(path.TryGetSegmentAt(new Vector3(probe, 0f), out int index, out var direction), $"{name}: nothing at {region.Name}");
            Assert.Equal(region.Index, index);
            Assert.Equal(region.PathDirection, direction);
        }
        // A point 50 units beyond the lower corner of the bounds lies in no region, so the lookup
        // must return false rather than the nearest segment.
        var outside = new Vector3(doc.Bounds.MinX - 50f, doc.Bounds.MinY - 50f, 0f);
        Assert.False(path.TryGetSegmentAt(outside, out _, out _));
        Assert.True(path.TryGetFirstSegment(out int first, out _));
        Assert.Equal(0, first);
    }

    private static MapBotPathController Chain(params (string name, bool right, bool up)[] segments)
    {
        var root = new GameObject("Path");
        for (int i = 0; i < segments.Length; i++)
        {
            var s = new GameObject(segments[i].name, root.Transform).AddComponent<MapBotPathSegmentController>();
            s.Index = i;
            s.IsGoingRight = segments[i].right;
            s.IsGoingUp = segments[i].up;
        }
        // The controller is added last because callers read Regions right afterwards, so the child
        // segments must already exist with their indexes set.
        return root.AddComponent<MapBotPathController>();
    }

    [Fact]
    public void Inverting_renumbers_from_the_far_end_and_an_Inversion_segment_keeps_its_horizontal_direction()
    {
        // The flags give a direction of X 1 or -1 for right or left and Y 1 or 0 for up or not.
        // Inverting flips both: Run1 goes from (-1, 0) to (1, 1) and moves from index 2 to 0.
        // Climb_Inversion stays in the middle and flips only Y, from (1, 1) to (1, 0), because its
        // name marks it.
        var path = Chain(("Run0", true, false), ("Climb_Inversion", true, true), ("Run1", false, false));
        Assert.Equal(3, path.Regions.Count);
        path.InvertPath();
        Assert.Equal("Run1", path.Regions[0].GameObject.Name);
        Assert.Equal(new Vector3(1f, 1f, 0f), path.Regions[0].GetPathDirection());
        Assert.Equal("Climb_Inversion", path.Regions[1].GameObject.Name);
        Assert.Equal(new Vector3(1f, 0f, 0f), path.Regions[1].GetPathDirection());
        Assert.Equal(new Vector3(-1f, 1f, 0f), path.Regions[2].GetPathDirection());
    }

    [Fact]
    public void Two_segments_with_one_index_are_refused()
    {
        var path = Chain(("A", true, false), ("B", true, false));
        // The path was valid when it was created, so the clash is made afterwards and FinalizePath
        // is run again to meet it.
        path.Regions[1].Index = 0;
        Assert.Throws<InvalidOperationException>(path.FinalizePath);
    }
}

public class RacerSegmentTrackingTests : GameTestBase
{
    [Fact]
    public void A_racer_starts_on_segment_0_follows_the_region_above_it_and_keeps_its_last_segment_outside_the_path()
    {
        var doc = MapDocument.Load(Path.Combine(Application.ContentRoot, "Maps", "Meadow.tmj"));
        MapBuilder.CreateTemplate(doc).Instantiate().GetComponent<MapController>()!.Initialize();
        var racer = new GameObject("Racer").AddComponent<DemoScene>();
        var input = racer.GameObject.AddComponent<PlayerInputController>();
        input.Initialize(racer, PlayerType.Bot);
        // No position has been probed by the test yet, so 0 is the value that initializing the
        // input leaves behind.
        Assert.Equal(0, racer.CurrentSegment);

        var region = doc.BotPath.First(r => r.Index == 2);
        // Subtracting the offset places the racer so that its probe point, not its own position,
        // falls on the region's centre.
        racer.Transform.Position = new Vector3(region.Region.Center, 0f) - PlayerInputController.SEGMENT_PROBE_OFFSET;
        input.UpdateCurrentSegment();
        Assert.Equal(2, racer.CurrentSegment);
        Assert.Equal(region.PathDirection, input.CurrentDirection);

        racer.Transform.Position = new Vector3(doc.Bounds.MinX - 50f, doc.Bounds.MinY - 50f, 0f);
        input.UpdateCurrentSegment();
        // A failed lookup leaves the old value, so the racer still counts as being on segment 2.
        Assert.Equal(2, racer.CurrentSegment);
    }
}
