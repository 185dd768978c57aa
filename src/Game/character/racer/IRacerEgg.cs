using System.Numerics;

/// <summary>The egg as a racer sees it: a holder knocks it loose, a recovering racer asks for a re-check.</summary>
public interface IRacerEgg
{
    /// <summary>The holder lost the egg, thrown with this force.</summary>
    void TryLostByPlayer(Vector3 force);
    /// <summary>Re-checks who touches the egg, so that a racer that recovers on it gets a pick-up attempt.</summary>
    void RecheckColliders();
}
