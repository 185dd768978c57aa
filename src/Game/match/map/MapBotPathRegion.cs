using System.Numerics;

/// <summary>
/// One numbered region of the bot path. Even indexes are horizontal runs, odd ones the climbs
/// and drops between them. A name containing "Inversion" keeps its horizontal direction when the path is inverted.
/// </summary>
public sealed class MapBotPathRegion
{
    public int Index { get; }
    public MapShape Region { get; }
    public bool IsGoingRight { get; }
    public bool IsGoingUp { get; }

    public MapBotPathRegion(int index, MapShape region, bool isGoingRight, bool isGoingUp)
    {
        Index = index;
        Region = region;
        IsGoingRight = isGoingRight;
        IsGoingUp = isGoingUp;
    }

    public string Name => Region.Name;

    /// <summary>The input a bot copies to follow the course: x ±1, y 1 on climbs.</summary>
    public Vector3 PathDirection => new(IsGoingRight ? 1f : -1f, IsGoingUp ? 1f : 0f, 0f);
}
