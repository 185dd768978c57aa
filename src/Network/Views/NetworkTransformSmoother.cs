using System.Numerics;
using Engine;

namespace Network;

/// <summary>
/// Keeps a networked object's position in step: the controlling client streams its world position and rotation, the
/// others show it through snapshot interpolation about two send intervals behind, snapping on teleports.
/// Add it to a template root that has a <see cref="NetworkView"/>; it observes itself.
/// </summary>
public sealed class NetworkTransformSmoother : Behaviour, INetworkObservable
{
    private readonly SnapshotInterpolator m_interpolator = new();
    private NetworkView? m_view;

    public float SnapDistance
    {
        get => m_interpolator.SnapDistance;
        set => m_interpolator.SnapDistance = value;
    }

    /// <summary>Send intervals of playback delay.</summary>
    public float DelayIntervals { get; set; } = 2f;

    protected override void Awake()
    {
        m_view = GetComponent<NetworkView>() ?? GameObject.AddComponent<NetworkView>();
        m_view.Observe(this);
    }

    public void OnNetworkSerialize(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Transform.Position);
            stream.SendNext(Transform.Rotation);
            return;
        }
        var position = stream.ReceiveVector3();
        float rotation = stream.ReceiveFloat();
        int rate = Math.Max(1, NetworkService.Current.SerializationRate);
        m_interpolator.Delay = DelayIntervals / rate;
        m_interpolator.Add(stream.SentTime, Time.UnscaledTime, position, rotation);
    }

    protected override void LateUpdate()
    {
        if (m_view == null || m_view.IsMine)
        {
            m_interpolator.Clear();
            return;
        }
        if (m_interpolator.TrySample(Time.UnscaledTime, out var position, out float rotation))
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
    }
}
