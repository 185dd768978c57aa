/*
 * Plain attack data with defaults; unlike the singleton settings, it has no shared instance or
 * asset path of its own.
 */
using System.Numerics;

/// <summary>Punch timing and hit forces, referenced by each racer.</summary>
public sealed class PlayerAttackSettings
{
    /// <summary>
    /// If the four phases run back to back, the defaults total 1.05 seconds.
    /// </summary>
    public float AttackDelay = 0.25f;
    public float AttackTime = 0.4f;
    public float AttackRetractTime = 0.2f;
    public float AttackEndCooldown = 0.2f;
    public Vector3 AttackRange = new(3f, 0f, 0f);
    public float HitboxSize = 1f;
    public float HitPower = 12f;
    public float HitForceBaseAngle = 45f;
    public float HitForceLerp = 0.6f;
    public float GiftHitForceModifer = 1.2f;
    public float GiftHitForceBaseAngle = 60f;
    public float GiftHitForceLerp = 0.6f;
    public float GiftDashHitForceModifer = 1.2f;
    public float GiftDashHitForceBaseAngle = 60f;
    public float GiftDashHitForceLerp = 0.6f;
    public float StunTimeOnHit = 0.75f;
    /// <summary>
    /// Counted after the stun, the defaults give 0.75 + 1 = 1.75 seconds from the hit.
    /// </summary>
    public float ImmuneTimeAfterStun = 1f;
}
