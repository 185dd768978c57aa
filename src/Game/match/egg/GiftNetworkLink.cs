using System.Numerics;
using Engine;
using Network;
using R3;

/// <summary>
/// The egg's link: a scene view, its calls (a claim that any client makes to the master client, the outcomes the
/// master client announces to all, with forces and positions the game can produce), its visibility record, and the
/// master-client change. A held egg sits at its holder's paw on every client; a loose egg is where the master client
/// has it, streamed with the record (the other clients' own simulation of the knock-away is only a first guess).
/// </summary>
public sealed class GiftNetworkLink : StreamedNetworkLink<GiftController, GiftStreamState>, IGiftRemoteCalls
{
    protected override void Connect()
    {
        LinkView.SetSceneViewId(SceneViewIds.GIFT);
        Register(nameof(GiftController.RPCMasterTryGiftOwned), CallSender.Anyone, a => Rule?.RPCMasterTryGiftOwned(a.Int(0)));
        RegisterOutcome(nameof(GiftController.RPCGiftOwned), a => Rule?.RPCGiftOwned(a.Int(0)));
        RegisterOutcome(nameof(GiftController.RPCGiftLost), a => Rule?.RPCGiftLost(a.Force(0, GiftController.MAX_LOSS_FORCE)));
        RegisterOutcome(nameof(GiftController.RPCGiftCooldownEnded), _ => Rule?.RPCGiftCooldownEnded());
        RegisterOutcome(nameof(GiftController.RPCGiftRespawn), a => Rule?.RPCGiftRespawn(a.Position(0)));
        RegisterOutcome(nameof(GiftController.RPCShowRespawnNotice), _ => Rule?.RPCShowRespawnNotice());
        if (Rule is not null)
        {
            Rule.RemoteCalls = this;
            if (GetComponent<NetworkTransformSmoother>() is { } smoother)
                Rule.State.Subscribe(state => smoother.Enabled = state != GiftState.Owned).AddTo(this);
        }
    }

    public void SendMasterTryGiftOwned(int ownerId) => LinkView.RPC(nameof(GiftController.RPCMasterTryGiftOwned), RpcTarget.MasterClient, ownerId);
    public void SendGiftOwned(int ownerId) => LinkView.RPC(nameof(GiftController.RPCGiftOwned), RpcTarget.All, ownerId);
    public void SendGiftLost(Vector3 force) => LinkView.RPC(nameof(GiftController.RPCGiftLost), RpcTarget.All, force);
    public void SendGiftCooldownEnded() => LinkView.RPC(nameof(GiftController.RPCGiftCooldownEnded), RpcTarget.All);
    public void SendGiftRespawn(Vector3 position) => LinkView.RPC(nameof(GiftController.RPCGiftRespawn), RpcTarget.All, position);
    public void SendShowRespawnNotice() => LinkView.RPC(nameof(GiftController.RPCShowRespawnNotice), RpcTarget.All);

    /// <summary>Only the client that has just become master, now controlling the egg's view, takes the egg's timers over.</summary>
    public override void OnMasterClientSwitched(NetworkPlayer newMaster)
    {
        if (BecameMaster(newMaster) && LinkView.IsMine) Rule?.TakeOverAsMaster();
    }
}
