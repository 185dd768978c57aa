using System.Numerics;

/// <summary>
/// What a bounce pad needs of the egg: a push while it lies loose. The egg scales the force by its own
/// multiplier; a carried or respawning egg has its solid collider off and is never handed over.
/// </summary>
public interface IBounceableEgg
{
    void ApplyForce(Vector3 force);
}
