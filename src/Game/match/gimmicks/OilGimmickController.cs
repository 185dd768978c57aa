using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// An oil (ice) patch: racers inside slide. Each patch keeps its own movement record on the racer, so
/// leaving one of two overlapping patches keeps the other's.
/// </summary>
public sealed class OilGimmickController : Behaviour, ITriggerReceiver2D
{
    public int Key => RuntimeHelpers.GetHashCode(this);

    private static DemoScene? RacerOf(Collider2D other) =>
        other.GameObject.Layer == GameLayers.RACER ? other.GameObject.GetComponentInParent<DemoScene>() : null;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (RacerOf(other) is not { } racer) return;
        racer.AddMovementRecord(Key, MovementType.Oil);
        racer.SetMovementType(MovementType.Oil);
        racer.SetIceStartPosition();
    }

    public void OnTriggerStay2D(Collider2D other) => RacerOf(other)?.CheckToPlayIceSound();

    public void OnTriggerExit2D(Collider2D other) => RacerOf(other)?.RemoveMovementRecord(Key);
}
