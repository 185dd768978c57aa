using Engine;

namespace Network;

/// <summary>
/// The network identity of a scene object: its view id, its owner, the observed components that stream its state and
/// the remote calls it answers. Instantiated objects get their id from <see cref="NetworkObjects"/>; views placed in a
/// scene take a fixed id below <see cref="ProtocolLimits.SCENE_VIEW_ID_END"/> through <see cref="SetSceneViewId"/>.
/// </summary>
public sealed class NetworkView : Component
{
    private static readonly Dictionary<int, NetworkView> s_views = new();

    private readonly Dictionary<string, Action<RpcArgs>> m_rpcs = new(StringComparer.Ordinal);
    private readonly List<INetworkObservable> m_observed = new();
    private int m_viewId;
    private int m_lastSender = -1;
    private float m_lastSentTime;

    static NetworkView()
    {
        EngineLoop.Resetting += s_views.Clear;
    }

    public int ViewId => m_viewId;
    public int OwnerActorNr { get; private set; }
    /// <summary>Room objects and scene views belong to the room and are controlled by the master client.</summary>
    public bool IsRoomView { get; private set; }
    public bool IsSceneView => m_viewId > 0 && m_viewId < ProtocolLimits.SCENE_VIEW_ID_END;
    public bool IsInstantiated { get; private set; }
    public IReadOnlyList<INetworkObservable> ObservedComponents => m_observed;
    /// <summary>The sending side of this view's stream: only values that changed lately go out.</summary>
    internal ObservedStateEncoder Encoder { get; } = new();
    /// <summary>The receiving side: the last value of every field, so an entry of changed values gives the whole record.</summary>
    internal ObservedStateDecoder Decoder { get; } = new();

    private static NetworkService Service => NetworkService.Current;

    /// <summary>This client writes the view's stream and decides for it: its owner, or the master client for room views.</summary>
    public bool IsMine => m_viewId == 0 || Service.IsController(m_viewId, OwnerActorNr, IsRoomView);

    public NetworkPlayer? Owner => IsRoomView ? Service.MasterClient : Service.CurrentRoom?.GetPlayer(OwnerActorNr);

    public static NetworkView? Find(int viewId) => s_views.GetValueOrDefault(viewId);
    public static IEnumerable<NetworkView> All => s_views.Values;

    public void SetSceneViewId(int viewId)
    {
        if (viewId <= 0 || viewId >= ProtocolLimits.SCENE_VIEW_ID_END)
            throw new ArgumentOutOfRangeException(nameof(viewId), $"scene view ids are 1..{ProtocolLimits.SCENE_VIEW_ID_END - 1}");
        Assign(viewId, 0, roomView: true, instantiated: false);
    }

    internal void Assign(int viewId, int ownerActor, bool roomView, bool instantiated)
    {
        if (m_viewId != 0 && s_views.GetValueOrDefault(m_viewId) == this)
            s_views.Remove(m_viewId);
        m_viewId = viewId;
        OwnerActorNr = ownerActor;
        IsRoomView = roomView;
        IsInstantiated = instantiated;
        if (s_views.TryGetValue(viewId, out var previous) && previous != this && !previous.IsDestroyed)
            Debug.LogWarning($"view id {viewId} taken over from {previous.GameObject.Name} by {GameObject.Name}");
        s_views[viewId] = this;
    }

    /// <summary>The room refused this object: it stays, as an object of this client only (no id, no stream, no calls).</summary>
    internal void MakeLocal()
    {
        if (m_viewId != 0 && s_views.GetValueOrDefault(m_viewId) == this)
            s_views.Remove(m_viewId);
        m_viewId = 0;
        OwnerActorNr = 0;
        IsRoomView = false;
        IsInstantiated = false;
    }

    /// <summary>
    /// Streams <paramref name="observable"/>'s values with the view's. <paramref name="first"/> puts them ahead of the
    /// others: the transform smoother's position, which changes every tick, then takes the cheapest place in the entry.
    /// </summary>
    public void Observe(INetworkObservable observable, bool first = false)
    {
        if (m_observed.Contains(observable))
            return;
        if (first)
            m_observed.Insert(0, observable);
        else
            m_observed.Add(observable);
    }

    /// <summary>
    /// Whether a received sample is older than one already applied from the same sender (datagrams can arrive out of
    /// order); a sample from another sender (a new master) is always taken.
    /// </summary>
    internal bool IsStale(int sender, float sentTime)
    {
        if (sender == m_lastSender && sentTime <= m_lastSentTime)
            return true;
        m_lastSender = sender;
        m_lastSentTime = sentTime;
        return false;
    }

    /// <summary>Answers calls named <paramref name="method"/> on this view. Registered by the components of the object.</summary>
    public void RegisterRpc(string method, Action<RpcArgs> handler) => m_rpcs[method] = handler;

    /// <summary>Sends a call to all, the master client or the others. Outside a room it goes nowhere.</summary>
    public bool RPC(string method, RpcTarget target, params object?[] args)
    {
        if (target == RpcTarget.Player)
            throw new ArgumentException("use the overload that names the player");
        return Service.Rpc(m_viewId, method, target, 0, args);
    }

    public bool RPC(string method, NetworkPlayer player, params object?[] args) =>
        Service.Rpc(m_viewId, method, RpcTarget.Player, player.ActorNumber, args);

    internal void Invoke(RpcEvent call)
    {
        if (!m_rpcs.TryGetValue(call.Method, out var handler))
        {
            Debug.LogWarning($"view {m_viewId} ({GameObject.Name}) has no call {call.Method}");
            return;
        }
        try
        {
            handler(new RpcArgs(call.SenderActor, call.Args));
        }
        catch (ArgumentException e)
        {
            Debug.LogWarning($"call {call.Method} on view {m_viewId} dropped: {e.Message}");
        }
    }

    internal void Write(NetworkStream stream)
    {
        foreach (var observed in m_observed)
            observed.OnNetworkSerialize(stream);
    }

    /// <summary>A damaged entry (a value missing, undecodable or of the wrong type) is dropped at that point, with a log line.</summary>
    internal void Read(NetworkStream stream)
    {
        try
        {
            foreach (var observed in m_observed)
                observed.OnNetworkSerialize(stream);
        }
        catch (InvalidDataException e)
        {
            Debug.LogWarning($"view {m_viewId} ({GameObject.Name}): {e.Message}; the entry is dropped");
        }
    }

    protected override void OnDestroy()
    {
        if (m_viewId != 0 && s_views.GetValueOrDefault(m_viewId) == this)
            s_views.Remove(m_viewId);
    }
}
