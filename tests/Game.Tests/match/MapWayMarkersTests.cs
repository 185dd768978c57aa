using System.Numerics;
using Engine;

/// <summary>Every map marks where its course turns back: an up arrow at each climb's foot and an arrow the next run's way at its top.</summary>
public class MapWayMarkersTests : GameTestBase
{
    public static TheoryData<string> Maps() => new(RepoContent.MapFiles().Select(Path.GetFileNameWithoutExtension)!);

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_turn_of_the_course_has_its_markers_standing_on_the_floor(string name)
    {
        var doc = MapDocument.Load(RepoContent.MapFile(name));
        var surfaces = doc.Ground.Concat(doc.OneWay).ToList();
        var markers = MapWayMarkers.Markers(doc.BotPath, (x, y) => MapWayMarkers.FloorBelow(surfaces, x, y)).ToList();

        int climbs = 0, turns = 0;
        for (int i = 1; i + 1 < doc.BotPath.Count; i += 2)
        {
            if (doc.BotPath[i].IsGoingUp) climbs++;
            if (doc.BotPath[i + 1].IsGoingRight != doc.BotPath[i - 1].IsGoingRight) turns++;
        }
        Assert.True(turns > 0, $"{name} never turns back");
        Assert.Equal(climbs, markers.Count(m => m.Direction == Vector2.UnitY));
        Assert.Equal(turns, markers.Count(m => m.Direction.Y == 0f));

        foreach (var m in markers)
        {
            // On a surface (its top passes through the marker's foot), never in the air.
            Assert.Equal(m.Foot.Y, MapWayMarkers.FloorBelow(surfaces, m.Foot.X, m.Foot.Y + 0.5f), 3);
            Assert.True(surfaces.Any(s => MathF.Abs(s.Bounds.MaxY - m.Foot.Y) < 0.01f || s.Bounds.MinY < m.Foot.Y && s.Bounds.MaxY >= m.Foot.Y),
                $"{name}: the marker at {m.Foot} stands on nothing");
            // The turn markers point the way of the run they stand on.
            if (m.Direction.Y == 0f)
            {
                var run = doc.BotPath.Where((r, i) => i % 2 == 0).First(r => r.Region.Bounds.MinX <= m.Foot.X && m.Foot.X <= r.Region.Bounds.MaxX
                    && MathF.Abs(r.Region.Bounds.MinY - m.Foot.Y) < 2f);
                Assert.Equal(run.IsGoingRight ? 1f : -1f, m.Direction.X);
            }
        }

        SpriteAtlas.RegisterFolder(Path.Combine(Application.ContentRoot, "Art"));
        var built = MapBuilder.Build(doc);
        var drawn = built.GetComponentsInChildren<SpriteRenderer>().Where(r => r.GameObject.Name.StartsWith("WayMarker_")).ToList();
        Assert.Equal(markers.Count, drawn.Count);
        Assert.All(drawn.Zip(markers), p => Assert.Equal(p.Second.Direction.X < 0f, p.First.Transform.LocalScale.X < 0f));
    }
}
