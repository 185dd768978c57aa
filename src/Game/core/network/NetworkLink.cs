using Engine;
using Network;

/// <summary>
/// The one way a rule component goes online. The link on the rule's object owns the network view, registers the
/// rule's calls with the sender check (<see cref="Register"/>), sends the rule's calls, streams its state with the
/// one serialise body (<see cref="StreamedNetworkLink{TRule, TState}"/>) and hears the master-client change. The
/// rule component sees none of it.
/// </summary>
public abstract class NetworkLink : NetworkBehaviour
{
    private NetworkView? m_view;

    /// <summary>The object's network view, added when the template has none.</summary>
    protected NetworkView LinkView => m_view ??= GetComponent<NetworkView>() ?? GameObject.AddComponent<NetworkView>();

    /// <summary>Whether this link carries the given rule component.</summary>
    public abstract bool Serves(Component rule);

    /// <summary>
    /// Answers <paramref name="method"/> on this view, from the senders it names only. The handler may refuse a call
    /// whose arguments it cannot take by throwing <see cref="ArgumentException"/>: the view logs it as one line.
    /// </summary>
    protected void Register(string method, CallSender from, Action<RpcArgs> handler) =>
        LinkView.RegisterRpc(method, call =>
        {
            if (SentBy(from, call, method))
                handler(call);
        });

    /// <summary>
    /// Answers an outcome the master client decides and applies at once before announcing it: taken from the master
    /// client only, and skipped when it is this client's own announcement coming back through the room.
    /// </summary>
    protected void RegisterOutcome(string method, Action<RpcArgs> handler) =>
        Register(method, CallSender.Master, call =>
        {
            if (call.SenderActor != Network.LocalPlayer.ActorNumber) handler(call);
        });

    /// <summary>Whether the call came from the senders named (logged when not).</summary>
    protected bool SentBy(CallSender from, RpcArgs call, string method) =>
        Accepts(from, call.SenderActor, Network.MasterClient?.ActorNumber ?? -1, LinkView.OwnerActorNr, LinkView.IsRoomView, method);

    /// <summary>The sender check of every call; a refused call is logged.</summary>
    public static bool Accepts(CallSender from, int senderActor, int masterActor, int ownerActor, bool roomView, string method)
    {
        bool isController = roomView ? senderActor == masterActor : senderActor == ownerActor;
        bool accepted = from switch
        {
            CallSender.Anyone => true,
            CallSender.Master => senderActor == masterActor,
            CallSender.Controller => isController,
            _ => senderActor == masterActor || isController,
        };
        if (!accepted)
            Debug.LogWarning($"{method} from actor {senderActor}, who is not {(from == CallSender.Master ? "the master client" : "its controller")} (master {masterActor}); ignored.");
        return accepted;
    }

    /// <summary>Refuses a call's argument: the view drops the call with one log line.</summary>
    protected static ArgumentException Refused(string reason) => new(reason);

    /// <summary>Whether the call's sender is the current master client (logged when not).</summary>
    public static bool IsFromMaster(int senderActor, int masterActor, string method) =>
        Accepts(CallSender.Master, senderActor, masterActor, ownerActor: 0, roomView: true, method);

    /// <summary>This client, in a room, has just become the master client.</summary>
    protected bool BecameMaster(NetworkPlayer newMaster) => Network.InRoom && newMaster.ActorNumber == Network.LocalPlayer.ActorNumber;
}

/// <summary>A link for one rule component type on its object.</summary>
public abstract class NetworkLink<TRule> : NetworkLink where TRule : Component
{
    private TRule? m_rule;

    /// <summary>The rule component this link carries; null (and logged) when the object has none.</summary>
    protected TRule? Rule => m_rule;

    public override bool Serves(Component rule) => rule is TRule;

    protected override void Awake()
    {
        m_rule = GetComponent<TRule>();
        if (m_rule is null) Debug.LogError($"{GetType().Name} on '{GameObject.Name}' has no {typeof(TRule).Name} to carry.");
        _ = LinkView;
        Connect();
    }

    /// <summary>Sets the view up (a scene view id, the calls) and hands the rule its side of the link.</summary>
    protected abstract void Connect();
}
