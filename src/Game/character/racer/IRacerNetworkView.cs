/// <summary>
/// The racer's side of its link: the view identity and ownership, and the racer's two calls to every client (the
/// sender included). The link provides it and streams the racer's state.
/// </summary>
public interface IRacerNetworkView
{
    int ViewId { get; }
    bool IsMine { get; }
    /// <summary>The owning player's nickname.</summary>
    string OwnerNickname { get; }
    void SendPlayerAttacked(int attackerId, int defenderId, System.Numerics.Vector3 hitDirection, float hitForce, bool isDashingAttack);
    void SendDashEnergyCharged(int attackerId, System.Numerics.Vector3 spawnPosition, System.Numerics.Vector3 direction);
}
