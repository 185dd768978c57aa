using Engine;
using Network;

/// <summary>
/// A link whose rule component streams its state. This is the one serialise body: the controlling client writes
/// the transform sample (when the object has a <see cref="NetworkTransformSmoother"/>) and the rule's state; the
/// others read the whole entry strictly and apply it only when all of it is sound and comes from that client, so a
/// damaged or foreign entry leaves the object where and as it was.
/// </summary>
public abstract class StreamedNetworkLink<TRule, TState> : NetworkLink<TRule>, INetworkObservable, INetworkStreamOwner
    where TRule : Component, IStreamedRule<TState>
    where TState : struct, IStreamState<TState>
{
    private NetworkTransformSmoother? m_transform;

    protected override void Awake()
    {
        m_transform = GetComponent<NetworkTransformSmoother>();
        base.Awake();
        LinkView.Observe(this);
    }

    public void OnNetworkSerialize(NetworkStream stream)
    {
        var rule = Rule;
        if (rule is null) return;
        var values = new NetworkStateStream(stream);
        if (stream.IsWriting)
        {
            m_transform?.WriteSample(stream);
            rule.CaptureState().Write(values);
            return;
        }
        if (!FromController(stream.SenderActor)) return;
        try
        {
            var sample = m_transform is null ? default : NetworkTransformSmoother.ReadSample(stream);
            var state = TState.Read(values);
            stream.EnsureAtEnd();
            m_transform?.AddSample(stream, sample.Position, sample.Rotation);
            rule.ApplyState(state);
        }
        catch (InvalidDataException e)
        {
            Debug.LogWarning($"{GameObject.Name}: {e.Message}; the update is dropped.");
        }
    }

    private readonly HashSet<int> m_refusedStreamers = new();

    /// <summary>
    /// Only the client controlling the view streams it (the room checks this too); another sender's entries are
    /// dropped, logged once per sender rather than at the stream's rate.
    /// </summary>
    private bool FromController(int sender)
    {
        if (!Network.InRoom) return true;
        int controller = LinkView.IsRoomView ? Network.MasterClient?.ActorNumber ?? -1 : LinkView.OwnerActorNr;
        if (sender == controller) return true;
        if (m_refusedStreamers.Add(sender))
            Debug.LogWarning($"{GameObject.Name}: state streamed by actor {sender}, who does not control view {LinkView.ViewId} (actor {controller} does); dropped.");
        return false;
    }
}
