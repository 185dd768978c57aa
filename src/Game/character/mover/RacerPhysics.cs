using System.Numerics;
using Engine;

/// <summary>
/// The racer's physical parts: a box body on the racer layer (kinematic: the mover moves it), and the
/// punch's trigger circle on the racers' trigger layer, so that other racers' pushes never see it.
/// </summary>
public static class RacerPhysics
{
    /// <summary>Level geometry that blocks racers.</summary>
    public const int GROUND_LAYER = GameLayers.GROUND;
    /// <summary>The layer of racer bodies.</summary>
    public const int PLAYER_LAYER = GameLayers.RACER;
    /// <summary>Platforms racers jump up through and stand on.</summary>
    public const int ONE_WAY_LAYER = GameLayers.ONE_WAY;
    /// <summary>Gimmick areas (grass, oil, bounce pads).</summary>
    public const int GIMMICK_LAYER = GameLayers.GIMMICK;
    /// <summary>Loose effects (energy orbs): they bounce on the level and pass through racers. The first layer after the game's own.</summary>
    public const int EFFECT_LAYER = GameLayers.BOT_PATH + 1;
    /// <summary>Layers the racer layer keeps colliding with (trigger contacts included): the level, other racers, punch areas, gimmicks.</summary>
    public static readonly int TRIGGER_MASK = LayerMask.BitOf(GROUND_LAYER) | LayerMask.BitOf(HITBOX_LAYER) | LayerMask.BitOf(PLAYER_LAYER) | LayerMask.BitOf(GIMMICK_LAYER);
    public const int HITBOX_LAYER = GameLayers.HITBOX;

    /// <summary>The box stands on the root's position (the feet).</summary>
    public static BoxCollider2D AddBody(GameObject root, Vector2 size)
    {
        root.Layer = PLAYER_LAYER;
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.Mass = 1f;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = new Vector2(0f, size.Y * 0.5f);
        var mover = root.AddComponent<CharacterController2D>();
        mover.platformMask = LayerMask.BitOf(GROUND_LAYER);
        mover.oneWayPlatformMask = LayerMask.BitOf(ONE_WAY_LAYER);
        mover.PlayerMovableMask = LayerMask.BitOf(PLAYER_LAYER);
        mover.triggerMask = TRIGGER_MASK;
        return box;
    }

    public static IHitboxCollider AddHitboxArea(GameObject hitbox, AttackHitboxController controller)
    {
        hitbox.Layer = HITBOX_LAYER;
        var circle = hitbox.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Enabled = false;
        return new CircleHitbox(circle);
    }

    private sealed class CircleHitbox(CircleCollider2D circle) : IHitboxCollider
    {
        public bool Enabled { get => circle.Enabled; set => circle.Enabled = value; }
        public bool IsCircle => true;
        public float Radius { get => circle.Radius; set => circle.Radius = value; }
    }
}
