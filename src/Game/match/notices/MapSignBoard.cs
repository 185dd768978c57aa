using System.Numerics;
using Engine;

/// <summary>
/// A tutorial sign board: its picture standing at the foot of its area, its short title written on
/// the board (the map's optional "title" property) and the trigger area that shows its notice.
/// </summary>
public static class MapSignBoard
{
    public const string SPRITE = "Props/Sign_Board";
    public const float SCALE = 1f;
    /// <summary>Height of the board's face centre as a share of the picture's height.</summary>
    private const float FACE_HEIGHT = 0.6f;
    private static readonly Color TITLE_COLOR = Color.FromHex("#5A3A22");

    public static GameObject Add(Transform parent, MapGimmick g)
    {
        var go = new GameObject($"Sign_{g.Id}", parent);
        go.Transform.Position = new Vector3(g.Shape.Bounds.Center, 0f);
        MapColliders.AddTrigger(go, g.Shape);
        go.AddComponent<TutorialNoticeTrigger>().Configure(g.Progress, g.Notice, g.HasEggChecker, g.IsDashTutorialTrigger);

        var foot = new Vector3(g.Shape.Bounds.Center.X, g.Shape.Bounds.MinY, 0f);
        var sprite = Resources.Load<Sprite>(SPRITE);
        float height = 1.2f;
        if (sprite is not null)
        {
            var art = new GameObject("Art", go.Transform);
            art.Transform.Position = foot;
            art.Transform.LocalScale = new Vector3(SCALE, SCALE, 1f);
            var r = art.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayerName = GameSortingLayers.GROUND;
            r.SortingOrder = 5;
            height = sprite.WorldSize.Y * SCALE;
        }
        if (g.Properties.GetString("title") is { Length: > 0 } title)
        {
            var label = new GameObject("Title", go.Transform).AddComponent<WorldText>();
            label.Transform.Position = foot + new Vector3(0f, height * FACE_HEIGHT, 0f);
            label.Value = title;
            label.FontSize = 0.42f;
            label.Color = TITLE_COLOR;
            label.RichText = false;
            label.SortingLayerName = GameSortingLayers.GROUND;
            label.SortingOrder = 6;
        }
        return go;
    }
}
