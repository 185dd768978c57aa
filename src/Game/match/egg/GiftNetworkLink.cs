using System.Numerics;
using Network;

/// <summary>
/// The egg's link: a scene view, its calls (a claim that any client makes to the master client, the outcomes the
/// master client announces to all), its visibility record, and the master-client change. The egg's position
/// follows from those outcomes on every client.
/// </summary>
public sealed class GiftNetworkLink : StreamedNetworkLink<GiftController, GiftStreamState>, IGiftRemoteCalls
{
    protected override void Connect()
    {
        LinkView.SetSceneViewId(SceneViewIds.GIFT);
        Register(nameof(GiftController.RPCMasterTryGiftOwned), CallSender.Anyone, a => Rule?.RPCMasterTryGiftOwned(a.Int(0)));
        Register(nameof(GiftController.RPCGiftOwned), CallSender.Master, a => Rule?.RPCGiftOwned(a.Int(0)));
        Register(nameof(GiftController.RPCGiftLost), CallSender.Master, a => Rule?.RPCGiftLost(a.Vector3(0)));
        Register(nameof(GiftController.RPCGiftCooldownEnded), CallSender.Master, _ => Rule?.RPCGiftCooldownEnded());
        Register(nameof(GiftController.RPCGiftRespawn), CallSender.Master, a => Rule?.RPCGiftRespawn(a.Vector3(0)));
        Register(nameof(GiftController.RPCShowRespawnNotice), CallSender.Master, _ => Rule?.RPCShowRespawnNotice());
        if (Rule is not null) Rule.RemoteCalls = this;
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
