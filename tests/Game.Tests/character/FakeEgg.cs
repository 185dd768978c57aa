/*
 * Lists the force of each loss and counts rechecks, without any egg behaviour.
 */
using System.Numerics;

public sealed class FakeEgg : IRacerEgg
{
    public readonly List<Vector3> Losses = new();
    public int Rechecks;

    public void TryLostByPlayer(Vector3 force) => Losses.Add(force);
    public void RecheckColliders() => Rechecks++;
}
