using System.Numerics;
using Engine;

/// <summary>The racer's physical parts: its box body with the mover, and the punch's trigger circle.</summary>
public static class RacerPhysics
{
    public static void AddBody(GameObject root, Vector2 size)
    {
    }

    public static IHitboxCollider? AddHitboxArea(GameObject hitbox, AttackHitboxController controller) => null;
}
