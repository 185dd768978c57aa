/// <summary>The punch hitbox's phase.</summary>
public enum HitboxState
{
    Idle = 0,
    Preparing = 1,
    Attacking = 2,
    Retracting = 3,
    Cooldown = 4,
}
