using System.Numerics;
using Engine;

/// <summary>The colliders a map's shapes become: solid ground, one-way platforms and trigger areas.</summary>
public static class MapColliders
{
    /// <summary>Adds the shape's collider to an object placed at the shape's bounds centre.</summary>
    public static Collider2D AddSolid(GameObject go, MapShape shape, bool isPlatform)
    {
        go.Layer = isPlatform ? GameLayers.ONE_WAY : GameLayers.GROUND;
        return AddShape(go, shape);
    }

    public static Collider2D AddTrigger(GameObject go, MapShape shape)
    {
        go.Layer = GameLayers.GIMMICK;
        var collider = AddShape(go, shape);
        collider.IsTrigger = true;
        return collider;
    }

    /// <summary>A bot path region: a trigger on the path layer and nothing else is on that layer.</summary>
    public static Collider2D AddBotPathRegion(GameObject go, MapShape shape)
    {
        go.Layer = GameLayers.BOT_PATH;
        var collider = AddShape(go, shape);
        collider.IsTrigger = true;
        return collider;
    }

    /// <summary>
    /// A turning platform is one-way: a racer it sweeps through is let pass instead of being caught
    /// inside it, and it can still be stood on while it is level enough.
    /// </summary>
    public static Collider2D AddRotatingPlatform(GameObject go, MapShape shape)
    {
        go.Layer = GameLayers.ONE_WAY;
        return AddShape(go, shape);
    }

    private static Collider2D AddShape(GameObject go, MapShape shape)
    {
        var centre = shape.Bounds.Center;
        if (shape.IsRectangle)
        {
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(shape.Bounds.Width, shape.Bounds.Height);
            return box;
        }
        var polygon = go.AddComponent<PolygonCollider2D>();
        polygon.SetPoints(shape.Points.Select(p => p - centre).ToList());
        return polygon;
    }
}
