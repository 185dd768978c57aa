using Engine;

/// <summary>
/// The physics and drawing layers the game uses: what racers stand on, what they jump through
/// from below, racer bodies and their punches, gimmick and goal areas, and the bot path regions.
/// </summary>
public static class GameLayers
{
    public const int GROUND = (int)Layer.Default;
    public const int HITBOX = (int)Layer.PlayerTrigger;
    public const int RACER = 9;
    public const int ONE_WAY = 10;
    public const int GIMMICK = 11;
    public const int BOT_PATH = 12;

    public static readonly LayerMask GroundMask = LayerMask.FromLayers(GROUND);
    public static readonly LayerMask OneWayMask = LayerMask.FromLayers(ONE_WAY);
    public static readonly LayerMask StandableMask = LayerMask.FromLayers(GROUND, ONE_WAY);
}
