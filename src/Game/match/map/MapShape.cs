using System.Numerics;

/// <summary>
/// A closed outline in world units (y up), counter-clockwise. Rectangles become four points;
/// a point object has one point and a zero-sized box.
/// </summary>
public sealed class MapShape
{
    public int Id { get; }
    public string Name { get; }
    public IReadOnlyList<Vector2> Points { get; }
    public MapRect Bounds { get; }
    public bool IsRectangle { get; }

    public MapShape(int id, string name, IReadOnlyList<Vector2> points, bool isRectangle)
    {
        Id = id;
        Name = name;
        Points = MapGeometry.SignedArea(points) < 0f ? points.Reverse().ToArray() : points.ToArray();
        Bounds = MapRect.Around(Points);
        IsRectangle = isRectangle;
    }

    public Vector2 Center => Bounds.Center;

    public bool IsConvex => MapGeometry.IsConvex(Points);

    public bool Contains(Vector2 p) => MapGeometry.Contains(Points, p);
}
