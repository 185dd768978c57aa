using System.Numerics;
using Engine;

/// <summary>
/// Way-markers where a course turns back, built from the bot path so every map has them: an arrow pointing up
/// at the foot of each climb (the wall at a run's end is not a dead end), and at the top of the climb an arrow
/// pointing the way the next run goes. A new player holding the run key always has a hint where to go next.
/// </summary>
public static class MapWayMarkers
{
    public const string ARROW_SPRITE = "Props/Sign_Arrow";
    public const string UP_SPRITE = "Props/Sign_Arrow_Up";
    public const float SCALE = 0.8f;
    /// <summary>How far from the run's end the marker stands, in world units.</summary>
    public const float INSET = 1.6f;

    /// <summary>One marker: where it stands (its foot), and which way it points.</summary>
    public readonly record struct Marker(Vector2 Foot, Vector2 Direction);

    /// <summary>How far below a run's region its floor may be looked for.</summary>
    public const float FLOOR_SEARCH = 4f;

    public static void Add(Transform parent, MapDocument doc)
    {
        var root = new GameObject("WayMarkers", parent);
        var surfaces = doc.Ground.Concat(doc.OneWay).ToList();
        foreach (var (marker, i) in Markers(doc.BotPath, (x, y) => FloorBelow(surfaces, x, y)).Select((m, i) => (m, i)))
        {
            bool up = marker.Direction.Y > 0f;
            var r = MapDecorations.Sprite(root.Transform, $"WayMarker_{i}", up ? UP_SPRITE : ARROW_SPRITE, new Vector3(marker.Foot, 0f), SCALE,
                GameSortingLayers.GROUND, 4);
            // The arrow picture points right: a marker for the left is its mirror.
            if (r is not null && marker.Direction.X < 0f) r.Transform.LocalScale = new Vector3(-SCALE, SCALE, 1f);
        }
    }

    /// <summary>
    /// The markers of a path: for every climb between two runs, one at its foot and one where the next run starts,
    /// each standing on the floor that <paramref name="floor"/> finds below a point (x, y).
    /// </summary>
    public static IEnumerable<Marker> Markers(IReadOnlyList<MapBotPathRegion> path, Func<float, float, float> floor)
    {
        for (int i = 1; i + 1 < path.Count; i += 2)
        {
            var before = path[i - 1];
            var link = path[i];
            var after = path[i + 1];
            var b = before.Region.Bounds;
            if (link.IsGoingUp)
            {
                // On the run's floor, just before the climb.
                float x = before.IsGoingRight ? b.MaxX - INSET : b.MinX + INSET;
                yield return new Marker(new Vector2(x, floor(x, b.MinY + 1f)), Vector2.UnitY);
            }
            if (after.IsGoingRight == before.IsGoingRight) continue;
            var a = after.Region.Bounds;
            // Where the climb lets out onto the next run: the end of that run nearest the climb.
            float start = after.IsGoingRight ? a.MinX + INSET : a.MaxX - INSET;
            yield return new Marker(new Vector2(start, floor(start, a.MinY + 1f)), new Vector2(after.IsGoingRight ? 1f : -1f, 0f));
        }
    }

    /// <summary>The top of the highest surface under (x, y) within the search depth; y itself when there is none.</summary>
    public static float FloorBelow(IReadOnlyList<MapShape> surfaces, float x, float y)
    {
        float best = float.NegativeInfinity;
        foreach (var shape in surfaces)
        {
            if (x < shape.Bounds.MinX || x > shape.Bounds.MaxX) continue;
            var points = shape.Points;
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                var q = points[(i + 1) % points.Count];
                if (MathF.Abs(q.X - p.X) < 1e-5f || x < MathF.Min(p.X, q.X) || x > MathF.Max(p.X, q.X)) continue;
                float top = p.Y + (q.Y - p.Y) * (x - p.X) / (q.X - p.X);
                if (top <= y + 1e-3f && top >= y - FLOOR_SEARCH && top > best) best = top;
            }
        }
        return float.IsNegativeInfinity(best) ? y : best;
    }
}
