using Engine;
using Network;

/// <summary>Streams the egg's visibility record over its network view (the egg's position travels by transform replication).</summary>
public sealed class GiftNetworkLink : Behaviour, INetworkObservable
{
    private GiftController? m_gift;

    protected override void Awake()
    {
        m_gift = GetComponent<GiftController>();
        (GetComponent<NetworkView>() ?? GameObject.AddComponent<NetworkView>()).Observe(this);
    }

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
}
