/*
 * Tests maps from document to built scene: a MapDocument becomes a template through MapBuilder,
 * and the instantiated map is searched for spawns, goal and colliders. Other tests cover the
 * course used for rooms, the painting and sharing of ground pictures, and the lookup from map
 * index to template. The map files are listed from the content folder, so a new .tmj file is
 * tested without being named here.
 */
using Engine;

public class MapBuilderTests : GameTestBase
{
    public static IEnumerable<object[]> Maps() =>
        Directory.GetFiles(Path.Combine(Application.ContentRoot, "Maps"), "*.tmj").Select(f => new object[] { Path.GetFileNameWithoutExtension(f) });

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_map_builds_with_spawns_a_goal_trigger_and_colliders(string name)
    {
        var doc = MapDocument.Load(Path.Combine(Application.ContentRoot, "Maps", name + ".tmj"));
        var map = MapBuilder.CreateTemplate(doc).Instantiate().GetComponent<MapController>()!;
        Assert.True(map.PlayerSpawnModels.Count >= 4);
        var goal = map.GetComponentInChildren<GoalLocationController>()!;
        Assert.True(goal.GetComponent<Collider2D>()!.IsTrigger);
        // The level's solids (rotating platforms too); the egg's own body bounces on them.
        var solids = map.GetComponentsInChildren<Collider2D>().Where(c => !c.IsTrigger && c.GetComponentInParent<GiftController>() is null).ToList();
        int rotators = doc.Gimmicks.Count(g => g.Type == MapGimmickType.Rotator);
        // Each ground shape, one-way platform and rotator must give exactly one solid: 5, 2 and 1
        // would make 8. A lost shape or a stray solid collider breaks the count.
        Assert.Equal(doc.Ground.Count + doc.OneWay.Count + rotators, solids.Count);
        Assert.All(solids, c => Assert.Contains(c.GameObject.Layer, new[] { GameLayers.GROUND, GameLayers.ONE_WAY }));
        // Each spawn stands over ground: a ray down from just above it hits a solid within 3 units.
        foreach (var spawn in map.PlayerSpawnModels)
        {
            var p = spawn.SpawnTransform.Position;
            // The ray starts 0.5 above the spawn, so its length of 3.5 reaches 3 units below it.
            // The mask limits hits to layers a racer can stand on.
            var hit = Physics2D.Raycast(new System.Numerics.Vector2(p.X, p.Y + 0.5f), -System.Numerics.Vector2.UnitY, 3.5f, GameLayers.StandableMask);
            Assert.True(hit.Collider is not null, $"spawn at {p} of {name} has no ground below");
        }
    }

    [Fact]
    public void The_networked_races_course_is_sound_with_the_egg_behind_every_spawn_and_the_goal_ahead()
    {
        var doc = StraightCourse.CreateForRooms();
        Assert.Empty(doc.FindProblems());
        var map = MapBuilder.CreateTemplate(doc).Instantiate().GetComponent<MapController>()!;
        Assert.Equal(4, map.PlayerSpawnModels.Count);
        // The egg must lie at least 3 units behind each spawn and no further left than x = 1: for
        // a spawn at x = 10, that is between 1 and 7.
        Assert.All(doc.SpawnPoints, p => Assert.InRange(doc.EggSpawn.X, 1f, p.Position.X - 3f));
        Assert.All(doc.SpawnPoints, p => Assert.True(p.Position.X + 30f < doc.Goal.Bounds.MinX && p.IsFacingRight));
    }

    [Fact]
    public void Ground_painting_is_deterministic_and_transparent_outside_the_shape()
    {
        // The slope rises from bottom left to top right, leaving the top-left corner empty. Pixels
        // take four bytes with alpha last, so index 3 is that corner's alpha.
        var triangle = new[] { new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(4, 0), new System.Numerics.Vector2(4, 2) };
        var a = GroundPainter.Paint("a", triangle, MapPalette.For(MapTheme.Meadow), false).Texture.Pixels!;
        var b = GroundPainter.Paint("b", triangle, MapPalette.For(MapTheme.Meadow), false).Texture.Pixels!;
        Assert.Equal(a, b);
        // The top-left corner lies outside the triangle: fully transparent.
        Assert.Equal(0, a[3]);
    }

    [Fact]
    public void A_map_built_twice_shares_its_ground_pictures_and_paints_none_while_nothing_draws()
    {
        var template = MapBuilder.CreateTemplate(MapDocument.Load(Path.Combine(Application.ContentRoot, "Maps", "Canyon.tmj")));
        static List<Sprite> Grounds(GameObject map) => map.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Where(r => r.GameObject.Name.StartsWith("Ground_") || r.GameObject.Name.StartsWith("OneWay_")).Select(r => r.Sprite!).ToList();
        var first = Grounds(template.Instantiate());
        HeadlessHost.RunFor(0.5f);
        var second = Grounds(template.Instantiate());
        HeadlessHost.RunFor(0.5f);

        Assert.NotEmpty(first);
        Assert.Equal(first.Count, second.Count);
        // Compares references, not contents: two equal pictures painted separately would fail.
        Assert.All(first.Zip(second), pair => Assert.Same(pair.First, pair.Second));
        Assert.All(first, s => Assert.False(s.Texture.IsPainted, $"{s.Name} was painted by a run that draws nothing"));
        // Reading Pixels is what paints the picture, so this must come after the check that
        // nothing is painted. A 64 by 32 texture would give 8192 bytes.
        Assert.Equal(first[0].Texture.Width * first[0].Texture.Height * 4, first[0].Texture.Pixels!.Length);
        Assert.True(first[0].Texture.IsPainted);
    }

    [Fact]
    public void Every_map_index_the_draw_can_name_has_a_shipped_map_template()
    {
        // Registration comes first because GetTemplate below can only find templates that are
        // registered.
        GameSetup.RegisterMaps();
        var draw = MapRandomSettings.I;
        var indexes = draw.StandardMaps.Concat(draw.ExtraMaps).Append(draw.TutorialMap).Append(GameSettings.I.DebugMapIndex);
        foreach (var index in indexes)
        {
            // Downloadable maps come in their bundle (checked by the content tests), not among the shipped templates.
            if (ExtraContentSettings.I.Find(index) != null)
                continue;
            var model = draw.GetMapByIndex(index);
            // The two checks separate the causes: an index absent from the settings, or a listed
            // map whose template name is not registered.
            Assert.True(model is not null, $"map index {index} is not in the map settings");
            Assert.True(model!.GetTemplate() is not null, $"map {index} names template '{model.MapTemplate}', which is not registered");
        }
    }
}
