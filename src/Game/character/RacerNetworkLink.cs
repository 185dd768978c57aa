using Engine;
using Network;

/// <summary>
/// Connects a racer to its network view: the view identity and ownership, the state stream, the two
/// remote calls and the master-client change. Outside a room the view has no id and the racer keeps
/// its local one.
/// </summary>
public sealed class RacerNetworkLink : NetworkBehaviour, INetworkObservable, IRacerNetworkView
{
    private DemoScene? m_racer;
    private NetworkView? m_view;

    public int ViewId => m_view?.ViewId ?? 0;
    public bool IsMine => m_view?.IsMine ?? true;
    public string OwnerNickname => m_view?.Owner?.NickName ?? "";

    protected override void Awake()
    {
        m_racer = GetComponent<DemoScene>();
        m_view = GetComponent<NetworkView>() ?? GameObject.AddComponent<NetworkView>();
        m_view.Observe(this);
        m_view.RegisterRpc(nameof(DemoScene.RPCPlayerAttacked), a =>
            m_racer?.RPCPlayerAttacked(a.Int(0), a.Int(1), a.Vector3(2), a.Float(3), a.Bool(4)));
        m_view.RegisterRpc(nameof(DemoScene.RPCDashEnergyCharged), a =>
            m_racer?.RPCDashEnergyCharged(a.Int(0), a.Vector3(1), a.Vector3(2)));
        m_racer?.AttachNetworkView(this);
    }

    protected override void Start()
    {
        if (m_view is { IsInstantiated: true } && m_racer is { PlayerNickName.Length: 0 }) m_racer.OnNetworkInstantiated();
    }

    public void SendToAll(string method, params object[] args) => m_view?.RPC(method, RpcTarget.All, args);

    public void OnNetworkSerialize(NetworkStream stream)
    {
        if (m_racer is null) return;
        var s = new NetworkStateStream(stream);
        if (stream.IsWriting)
        {
            m_racer.WriteState(s);
            return;
        }
        try { m_racer.ReadState(s); }
        catch (InvalidDataException e) { Debug.LogWarning($"{GameObject.Name}: {e.Message}; the update is dropped."); }
    }

    public override void OnMasterClientSwitched(NetworkPlayer newMaster) => m_racer?.OnMasterClientSwitched();
}
