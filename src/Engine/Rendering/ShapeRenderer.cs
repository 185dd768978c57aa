using System.Numerics;

namespace Engine;

/// <summary>
/// A flat shape in world units centred on the transform: a rectangle of Size, a circle of diameter
/// Size.X, or a line from the transform to LineEnd (local) of width Thickness.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Shape { get; set; } = ShapeKind.Rectangle;
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 LineEnd { get; set; } = Vector2.UnitX;
    public float Thickness { get; set; } = 0.05f;

    /// <summary>Adds a shape object to the scene in one call.</summary>
    public static ShapeRenderer Create(string name, ShapeKind shape, Vector2 position, Vector2 size, Color color,
        string sortingLayer = SortingLayer.DEFAULT, int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        var s = go.AddComponent<ShapeRenderer>();
        s.Shape = shape;
        s.Size = size;
        s.Color = color;
        s.SortingLayerName = sortingLayer;
        s.SortingOrder = order;
        return s;
    }
}
