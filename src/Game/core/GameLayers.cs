using Engine;

/// <summary>
/// The physics and drawing layers the game uses beyond the shared ones: what racers stand on,
/// what they jump through from below, the bot path regions and the racers themselves.
/// </summary>
public static class GameLayers
{
    public const int GROUND = 8;
    public const int ONE_WAY = 9;
    public const int BOT_PATH = 10;
    public const int RACER = 11;

    public static readonly LayerMask GroundMask = LayerMask.FromLayers(GROUND);
    public static readonly LayerMask OneWayMask = LayerMask.FromLayers(ONE_WAY);
    public static readonly LayerMask StandableMask = LayerMask.FromLayers(GROUND, ONE_WAY);
}
