using Network;

/// <summary>The troll kicker's link: a scene view with the master client's kick, and the watch moving to a new master.</summary>
public sealed class TrollKickerNetworkLink : NetworkLink<TrollKickerController>, ITrollKickerRemoteCalls
{
    protected override void Connect()
    {
        LinkView.SetSceneViewId(SceneViewIds.TROLL_KICKER);
        Register(nameof(TrollKickerController.RPCStartTrollKickSequence), CallSender.Master, _ => Rule?.RPCStartTrollKickSequence());
        if (Rule is not null) Rule.RemoteCalls = this;
    }

    public void SendStartTrollKickSequence() => LinkView.RPC(nameof(TrollKickerController.RPCStartTrollKickSequence), RpcTarget.All);

    /// <summary>A client that takes the master role over during the race takes the watch over too.</summary>
    public override void OnMasterClientSwitched(NetworkPlayer newMaster)
    {
        if (BecameMaster(newMaster)) Rule?.TakeOverAsMaster();
    }
}
