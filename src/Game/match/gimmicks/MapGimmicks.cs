using System.Numerics;
using Engine;

/// <summary>
/// The working gimmicks of a map: bounce pads, oil, slowing grass with its grass system, rotating
/// platforms and the shaking trees. Each stands at its area's centre with its trigger (or platform)
/// collider and its picture below it. Sign boards stay plain decorations here.
/// </summary>
public static class MapGimmicks
{
    // Racer positions are at the feet; the grass leans from the middle of the body.
    private static readonly Vector3 GRASS_TRACKED_OFFSET = new(0f, 0.5f, 0f);
    private static readonly Vector3 TREE_TRACKED_OFFSET = new(0f, 0.75f, 0f);
    private const float GRASS_TRIGGER_DISTANCE = 3.2f;
    private const float GRASS_HEIGHT_AFTER_STEP_ON = 0.35f;

    public static bool IsWorking(MapGimmickType type) => type is not MapGimmickType.SignBoard;

    public static void Build(Transform parent, IReadOnlyList<MapGimmick> gimmicks, MapPalette palette)
    {
        var root = new GameObject("Gimmicks", parent).Transform;
        GrassSystem? grass = null;
        DecorativeGrassSystem? trees = null;
        foreach (var g in gimmicks)
        {
            switch (g.Type)
            {
                case MapGimmickType.BouncePad:
                    AddBouncePad(root, g);
                    break;
                case MapGimmickType.Oil:
                    var oil = Place(root, $"Oil_{g.Id}", g);
                    oil.AddComponent<OilGimmickController>();
                    MapColliders.AddTrigger(oil, g.Shape);
                    MapDecorations.Area(oil.Transform, "OilArt", "Props/Oil_Patch", g.Shape, Color.FromHex("#2B2540CC"), 2);
                    break;
                case MapGimmickType.SlowGrass:
                    grass ??= CreateSystem<GrassSystem>(root, "Grass");
                    AddGrass(grass.Transform, g, palette);
                    break;
                case MapGimmickType.Rotator:
                    AddRotator(root, g);
                    break;
                case MapGimmickType.Tree:
                    trees ??= CreateSystem<DecorativeGrassSystem>(root, "Trees");
                    MapDecorations.Add(trees.Transform, g, palette);
                    break;
            }
        }
        if (grass is not null)
        {
            grass.Configure(grass.Transform, GRASS_TRACKED_OFFSET, GRASS_TRIGGER_DISTANCE, GRASS_HEIGHT_AFTER_STEP_ON);
            grass.GetGrassReferences();
            grass.AddSoundEmitters();
        }
        if (trees is not null)
        {
            trees.ConfigureTrees(trees.Transform, TREE_TRACKED_OFFSET);
            trees.GetTreeReferences();
        }
    }

    private static T CreateSystem<T>(Transform root, string name) where T : GrassSystem, new() =>
        new GameObject(name, root).AddComponent<T>();

    private static GameObject Place(Transform parent, string name, MapGimmick g)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = new Vector3(g.Shape.Bounds.Center, 0f);
        return go;
    }

    private static void AddBouncePad(Transform root, MapGimmick g)
    {
        var go = Place(root, $"BouncePad_{g.Id}", g);
        var pad = go.AddComponent<BounceGimmickController>();
        MapColliders.AddTrigger(go, g.Shape);
        var art = MapDecorations.AddBouncePadArt(go.Transform, g.Shape);
        // The shape's points already carry the map's rotation, so the pad's object is not turned:
        // the turn reaches the throw through the angle.
        pad.Configure(g.ForceModifier, g.AngleOffset + g.Rotation, art);
    }

    private static void AddGrass(Transform grassRoot, MapGimmick g, MapPalette palette)
    {
        var go = Place(grassRoot, $"SlowGrass_{g.Id}", g);
        var patch = go.AddComponent<SlowGrassGimmickController>();
        MapColliders.AddTrigger(go, g.Shape);
        if (MapDecorations.AddGrassArt(go.Transform, g, palette) is { } art)
            patch.SetArt(art, Resources.Load<Sprite>("Props/Grass_Flat"));
    }

    private static void AddRotator(Transform root, MapGimmick g)
    {
        var go = Place(root, $"Rotator_{g.Id}", g);
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        MapColliders.AddRotatingPlatform(go, g.Shape);
        go.AddComponent<RotatorGimmickController>().Speed = g.Speed;
        MapDecorations.Area(go.Transform, "RotatorArt", "Props/Rotator_Platform", g.Shape, Color.FromHex("#FFC93C"), 3);
    }
}
