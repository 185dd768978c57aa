/*
 * Keeps sends in call order and delivers nothing, so no racer reacts to them unless the test calls
 * the RPC itself. Names come from nameof on the DemoScene methods, so they follow a rename.
 */
using System.Numerics;

/// <summary>A racer's link that records the calls sent on it, by name with their arguments.</summary>
public sealed class FakeNetworkView : IRacerNetworkView
{
    public readonly List<(string Method, object[] Args)> Sent = new();

    public FakeNetworkView(int viewId, bool isMine = true)
    {
        ViewId = viewId;
        IsMine = isMine;
    }

    public int ViewId { get; }
    public bool IsMine { get; set; }
    public string OwnerNickname { get; set; } = "owner";

    /// <summary>
    /// Arguments are stored in parameter order, so a test finds the attacker at index 0.
    /// </summary>
    public void SendPlayerAttacked(int attackerId, int defenderId, Vector3 hitDirection, float hitForce, bool isDashingAttack) =>
        Sent.Add((nameof(DemoScene.RPCPlayerAttacked), new object[] { attackerId, defenderId, hitDirection, hitForce, isDashingAttack }));

    public void SendDashEnergyCharged(int attackerId, Vector3 spawnPosition, Vector3 direction) =>
        Sent.Add((nameof(DemoScene.RPCDashEnergyCharged), new object[] { attackerId, spawnPosition, direction }));
}
