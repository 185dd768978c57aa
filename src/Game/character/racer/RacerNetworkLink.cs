using System.Numerics;
using Network;

/// <summary>
/// The racer's link: the view identity and ownership, the state stream (with the transform sample), the two calls
/// and the master-client change. A hit is announced by the attacker's controller (or by the master client, for the
/// troll kick); dash energy is handed out by the master client. Outside a room the view has no id and the racer
/// keeps its local one.
/// </summary>
public sealed class RacerNetworkLink : StreamedNetworkLink<DemoScene, RacerStreamState>, IRacerNetworkView
{
    public int ViewId => LinkView.ViewId;
    public bool IsMine => LinkView.IsMine;
    public string OwnerNickname => LinkView.Owner?.NickName ?? "";

    protected override void Connect()
    {
        Register(nameof(DemoScene.RPCPlayerAttacked), CallSender.ControllerOrMaster, a =>
            Rule?.RPCPlayerAttacked(a.Int(0), a.Int(1), a.Vector3(2), a.Float(3), a.Bool(4)));
        Register(nameof(DemoScene.RPCDashEnergyCharged), CallSender.Master, a =>
            Rule?.RPCDashEnergyCharged(a.Int(0), a.Vector3(1), a.Vector3(2)));
        Rule?.AttachNetworkView(this);
    }

    protected override void Start()
    {
        if (LinkView is { IsInstantiated: true } && Rule is { PlayerNickName.Length: 0 }) Rule.OnNetworkInstantiated();
    }

    public void SendPlayerAttacked(int attackerId, int defenderId, Vector3 hitDirection, float hitForce, bool isDashingAttack) =>
        LinkView.RPC(nameof(DemoScene.RPCPlayerAttacked), RpcTarget.All, attackerId, defenderId, hitDirection, hitForce, isDashingAttack);

    public void SendDashEnergyCharged(int attackerId, Vector3 spawnPosition, Vector3 direction) =>
        LinkView.RPC(nameof(DemoScene.RPCDashEnergyCharged), RpcTarget.All, attackerId, spawnPosition, direction);

    public override void OnMasterClientSwitched(NetworkPlayer newMaster) => Rule?.OnMasterClientSwitched();
}
