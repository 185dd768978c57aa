using System.Numerics;
using Engine;
using Network;

/// <summary>
/// Connects the egg to its network view: its remote calls (a claim to the master client, the rest to all),
/// its visibility record, and the master-client change. The egg's position travels by transform replication.
/// </summary>
public sealed class GiftNetworkLink : NetworkBehaviour, INetworkObservable, IGiftRemoteCalls
{
    private GiftController? m_gift;
    private NetworkView? m_view;

    protected override void Awake()
    {
        m_gift = GetComponent<GiftController>();
        m_view = GetComponent<NetworkView>() ?? GameObject.AddComponent<NetworkView>();
        m_view.Observe(this);
        m_view.RegisterRpc(nameof(GiftController.RPCMasterTryGiftOwned), a => m_gift?.RPCMasterTryGiftOwned(a.Int(0)));
        // The outcomes are the master client's to announce; the room relays anyone's call, so others are refused.
        m_view.RegisterRpc(nameof(GiftController.RPCGiftOwned), a => { if (FromMaster(a, nameof(GiftController.RPCGiftOwned))) m_gift?.RPCGiftOwned(a.Int(0)); });
        m_view.RegisterRpc(nameof(GiftController.RPCGiftLost), a => { if (FromMaster(a, nameof(GiftController.RPCGiftLost))) m_gift?.RPCGiftLost(a.Vector3(0)); });
        m_view.RegisterRpc(nameof(GiftController.RPCGiftCooldownEnded), a => { if (FromMaster(a, nameof(GiftController.RPCGiftCooldownEnded))) m_gift?.RPCGiftCooldownEnded(); });
        m_view.RegisterRpc(nameof(GiftController.RPCGiftRespawn), a => { if (FromMaster(a, nameof(GiftController.RPCGiftRespawn))) m_gift?.RPCGiftRespawn(a.Vector3(0)); });
        m_view.RegisterRpc(nameof(GiftController.RPCShowRespawnNotice), a => { if (FromMaster(a, nameof(GiftController.RPCShowRespawnNotice))) m_gift?.RPCShowRespawnNotice(); });
        if (m_gift is not null) m_gift.RemoteCalls = this;
    }

    /// <summary>True when the call's sender is the current master client; otherwise logged.</summary>
    public bool FromMaster(RpcArgs call, string method) => IsFromMaster(call.SenderActor, Network.MasterClient?.ActorNumber ?? -1, method);

    public static bool IsFromMaster(int senderActor, int masterActor, string method)
    {
        if (senderActor == masterActor) return true;
        Debug.LogWarning($"{method} from actor {senderActor}, who is not the master client ({masterActor}); ignored.");
        return false;
    }

    public void SendMasterTryGiftOwned(int ownerId) => m_view?.RPC(nameof(GiftController.RPCMasterTryGiftOwned), RpcTarget.MasterClient, ownerId);
    public void SendGiftOwned(int ownerId) => m_view?.RPC(nameof(GiftController.RPCGiftOwned), RpcTarget.All, ownerId);
    public void SendGiftLost(Vector3 force) => m_view?.RPC(nameof(GiftController.RPCGiftLost), RpcTarget.All, force);
    public void SendGiftCooldownEnded() => m_view?.RPC(nameof(GiftController.RPCGiftCooldownEnded), RpcTarget.All);
    public void SendGiftRespawn(Vector3 position) => m_view?.RPC(nameof(GiftController.RPCGiftRespawn), RpcTarget.All, position);
    public void SendShowRespawnNotice() => m_view?.RPC(nameof(GiftController.RPCShowRespawnNotice), RpcTarget.All);

    public void OnNetworkSerialize(NetworkStream stream)
    {
        if (m_gift is null) return;
        var s = new NetworkStateStream(stream);
        if (stream.IsWriting)
        {
            m_gift.WriteState(s);
            return;
        }
        try { m_gift.ReadState(s); }
        catch (InvalidDataException e) { Debug.LogWarning($"{GameObject.Name}: {e.Message}; the update is dropped."); }
    }

    /// <summary>Only the client that has just become master, in a room and now owning the egg's view, takes the egg's timers over.</summary>
    public override void OnMasterClientSwitched(NetworkPlayer newMaster)
    {
        var service = Network;
        if (!service.InRoom || newMaster.ActorNumber != service.LocalPlayer.ActorNumber || m_view is not { IsMine: true }) return;
        m_gift?.TakeOverAsMaster();
    }
}
