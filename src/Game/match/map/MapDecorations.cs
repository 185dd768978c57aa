using System.Numerics;
using Engine;

/// <summary>
/// The pictures a map places besides its terrain: gimmick art, trees, sign boards, the goal arch and
/// the ending stage. Each uses the art atlas when it has the picture and a drawn shape otherwise, so a
/// course is always readable.
/// </summary>
public static class MapDecorations
{
    public static void Add(Transform parent, MapGimmick g, MapPalette palette)
    {
        switch (g.Type)
        {
            case MapGimmickType.Tree:
                AddTree(parent, g);
                break;
            case MapGimmickType.SignBoard:
                MapSignBoard.Add(parent, g);
                break;
            case MapGimmickType.BouncePad:
                AddBouncePadArt(parent, g.Shape);
                break;
            case MapGimmickType.Oil:
                Area(parent, $"Oil_{g.Id}", "Props/Oil_Patch", g.Shape, Color.FromHex("#2B2540CC"), 2);
                break;
            case MapGimmickType.SlowGrass:
                AddGrassArt(parent, g, palette);
                break;
            case MapGimmickType.Rotator:
                Area(parent, $"Rotator_{g.Id}", "Props/Rotator_Platform", g.Shape, Color.FromHex("#FFC93C"), 3);
                break;
        }
    }

    public const string TREE_CROWN_PREFIX = "TreeCrown_";

    /// <summary>The pad stands on the area's bottom edge, as wide as the area; null without the art.</summary>
    public static SpriteRenderer? AddBouncePadArt(Transform parent, MapShape shape)
    {
        var b = shape.Bounds;
        var sprite = Resources.Load<Sprite>("Props/BouncePad_Idle");
        if (sprite is null)
        {
            Area(parent, "BouncePadArt", "Props/BouncePad_Idle", shape, Color.FromHex("#FF5C8A"), 3);
            return null;
        }
        float scale = sprite.WorldSize.X > 0 ? b.Width / sprite.WorldSize.X : 1f;
        return Sprite(parent, "BouncePadArt", "Props/BouncePad_Idle", new Vector3(b.Center.X, b.MinY, 0f), scale, GameSortingLayers.GROUND, 3);
    }

    /// <summary>A clump rooted on the patch's bottom edge, filling the patch (one of three shapes); null without the art.</summary>
    public static SpriteRenderer? AddGrassArt(Transform parent, MapGimmick g, MapPalette palette)
    {
        var b = g.Shape.Bounds;
        string name = $"Props/Grass_Clump_{g.Id % 3}";
        var sprite = Resources.Load<Sprite>(name);
        if (sprite is null)
        {
            Area(parent, "GrassArt", name, g.Shape, Color.Lerp(palette.Top, palette.FillDark, 0.3f), 4);
            return null;
        }
        var r = Sprite(parent, "GrassArt", name, new Vector3(b.Center.X, b.MinY, 0f), 1f, GameSortingLayers.GROUND, 4)!;
        var size = sprite.WorldSize;
        r.Transform.LocalScale = new Vector3(size.X > 0 ? b.Width / size.X : 1f, size.Y > 0 ? b.Height / size.Y : 1f, 1f);
        return r;
    }

    /// <summary>
    /// A trunk with its crown on top, under one object at the tree's foot; two shapes alternate so a row of
    /// trees does not look stamped.
    /// </summary>
    private static void AddTree(Transform parent, MapGimmick g)
    {
        int variant = g.Id % 2;
        var foot = new Vector3(g.Shape.Bounds.Center.X, g.Shape.Bounds.MinY, 0f);
        var tree = new GameObject($"Tree_{g.Id}", parent);
        tree.Transform.Position = foot;
        var trunk = Sprite(tree.Transform, "Trunk", $"Props/Tree_Trunk_{variant}", foot, 1.6f, GameSortingLayers.BACKGROUND, 5);
        if (trunk?.Sprite is not { } trunkSprite) return;
        var top = foot + new Vector3(0f, trunkSprite.WorldSize.Y * 1.6f * 0.92f, 0f);
        Sprite(tree.Transform, TREE_CROWN_PREFIX + g.Id, $"Props/Tree_Crown_{variant}", top, 1.6f, GameSortingLayers.BACKGROUND, 6);
    }

    public static void AddGoalArt(Transform goal, MapShape area)
    {
        var bottom = new Vector3(area.Bounds.Center.X, area.Bounds.MinY, 0f);
        if (Sprite(goal, "GoalArt", "Props/Goal_Arch", bottom, 1.5f, GameSortingLayers.GROUND, 8) is { } arch)
        {
            var archTop = bottom + new Vector3(0f, (arch.Sprite?.WorldSize.Y ?? 0f) * 1.5f, 0f);
            Sprite(goal, "GoalFlag", "Props/Goal_Flag", archTop, 1.5f, GameSortingLayers.GROUND, 9);
            return;
        }
        // A checkered flag on a pole.
        var pole = ShapeRenderer.Create("Pole", ShapeKind.Rectangle, Vector2.Zero, new Vector2(0.15f, 3.2f), Color.FromHex("#3A2414"));
        pole.Transform.SetParent(goal, false);
        pole.Transform.Position = bottom + new Vector3(0f, 1.6f, 0f);
        var flag = ShapeRenderer.Create("Flag", ShapeKind.Rectangle, Vector2.Zero, new Vector2(1.4f, 0.9f), Color.FromHex("#FFFFFF"));
        flag.Transform.SetParent(goal, false);
        flag.Transform.Position = bottom + new Vector3(0.75f, 2.7f, 0f);
        foreach (var r in new[] { pole, flag }) r.SortingLayerName = GameSortingLayers.GROUND;
    }

    /// <summary>
    /// The ending stage around the winner's figure (at the director's origin): a backdrop wide enough to
    /// fill the ending camera's view, curtains at its sides, a spotlight from above and the podium.
    /// </summary>
    public static void AddStageArt(Transform director, MapEndingStage stage, MapPalette palette)
    {
        var origin = new Vector3(stage.FigurePosition, 0f);
        float centreX = MapController.ENDING_FRAMING_OFFSET;
        var backdrop = Sprite(director, "Backdrop", "Props/Stage_Backdrop", origin + new Vector3(centreX, 2f, 0f), 7.5f, GameSortingLayers.BACKGROUND, 50);
        if (backdrop is null)
        {
            var plain = ShapeRenderer.Create("Backdrop", ShapeKind.Rectangle, new Vector2(centreX, 2f), new Vector2(40f, 30f), Color.Lerp(palette.Sky, Color.FromHex("#6B3FA0"), 0.6f), GameSortingLayers.BACKGROUND, 50, director);
            plain.Transform.Position = origin + new Vector3(centreX, 2f, 0f);
        }
        float halfWidth = 19f;
        Sprite(director, "CurtainLeft", "Props/Stage_Curtain", origin + new Vector3(centreX - halfWidth, 12f, 0f), 4f, GameSortingLayers.GROUND, 40);
        if (Sprite(director, "CurtainRight", "Props/Stage_Curtain", origin + new Vector3(centreX + halfWidth, 12f, 0f), 4f, GameSortingLayers.GROUND, 40) is { } right)
            right.FlipX = true;
        if (Sprite(director, "Spotlight", "Props/Stage_Spotlight", origin + new Vector3(0f, 9f, 0f), 3f, GameSortingLayers.BACKGROUND, 55) is { } spot)
            spot.Alpha = 0.8f;
        // The figure's feet are 0.83 units below its centre; the podium's top meets them.
        if (Sprite(director, "Podium", "Props/Stage_Podium", origin + new Vector3(0f, -0.83f - 2.24f * 1.2f, 0f), 1.2f, GameSortingLayers.GROUND, 6) is null)
        {
            var podium = ShapeRenderer.Create("Podium", ShapeKind.Rectangle, Vector2.Zero, new Vector2(3.2f, 0.8f), Color.FromHex("#FFC93C"), GameSortingLayers.GROUND, 6, director);
            podium.Transform.Position = origin + new Vector3(0f, -1.23f, 0f);
        }
    }

    public static SpriteRenderer? Sprite(Transform parent, string name, string spriteName, Vector3 worldPosition, float scale, string layer, int order)
    {
        var sprite = Resources.Load<Sprite>(spriteName);
        if (sprite is null) return null;
        // Grounded props carry a bottom-centre pivot in the atlas, so the point is where they stand.
        var go = new GameObject(name, parent);
        go.Transform.Position = worldPosition;
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    public static void Area(Transform parent, string name, string spriteName, MapShape shape, Color fallback, int order)
    {
        var b = shape.Bounds;
        var sprite = Resources.Load<Sprite>(spriteName);
        var go = new GameObject(name, parent);
        go.Transform.Position = new Vector3(b.Center, 0f);
        if (sprite is not null)
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayerName = GameSortingLayers.GROUND;
            r.SortingOrder = order;
            var size = sprite.WorldSize;
            go.Transform.LocalScale = new Vector3(size.X > 0 ? b.Width / size.X : 1f, size.Y > 0 ? b.Height / size.Y : 1f, 1f);
            return;
        }
        var shapeRenderer = go.AddComponent<ShapeRenderer>();
        shapeRenderer.Shape = ShapeKind.Rectangle;
        shapeRenderer.Size = new Vector2(b.Width, b.Height);
        shapeRenderer.Color = fallback;
        shapeRenderer.SortingLayerName = GameSortingLayers.GROUND;
        shapeRenderer.SortingOrder = order;
    }
}
