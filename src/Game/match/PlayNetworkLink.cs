/*
 * Relays the start of the match between clients: connecting installs this link as the rule's
 * RemoteCalls, sending targets all clients, and the handler registered for calls from the master
 * runs the start on the rule.
 */
using Network;

/// <summary>The play controller's link: a scene view with the master client's synchronised start.</summary>
public sealed class PlayNetworkLink : NetworkLink<PlayController>, IPlayRemoteCalls
{
    protected override void Connect()
    {
        LinkView.SetSceneViewId(SceneViewIds.PLAY_CONTROLLER);
        Register(nameof(PlayController.RPCOnGameStarted), CallSender.Master, _ => Rule?.RPCOnGameStarted());
        if (Rule is not null) Rule.RemoteCalls = this;
    }

    public void SendOnGameStarted() => LinkView.RPC(nameof(PlayController.RPCOnGameStarted), RpcTarget.All);

    public override void OnMasterClientSwitched(NetworkPlayer newMaster)
    {
        if (BecameMaster(newMaster)) Rule?.TakeOverAsMaster();
    }
}
