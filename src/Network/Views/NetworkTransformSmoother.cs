using System.Numerics;
using Engine;

namespace Network;

/// <summary>
/// Keeps a networked object's position in step: the controlling client streams its world position and rotation, the
/// others show it through snapshot interpolation about two send intervals behind, snapping on teleports.
/// Add it to a template root that has a <see cref="NetworkView"/>; it observes itself unless an
/// <see cref="INetworkStreamOwner"/> on the object streams its samples (<see cref="WriteSample"/>, <see cref="ReadSample"/>,
/// <see cref="AddSample"/>) as part of its own entry. A damaged sample is dropped: the object stays where it was.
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
        if (GetComponent<INetworkStreamOwner>() is null) m_view.Observe(this, first: true);
    }

    public void OnNetworkSerialize(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            WriteSample(stream);
            return;
        }
        var (position, rotation) = ReadSample(stream);
        AddSample(stream, position, rotation);
    }

    /// <summary>The controller's sample: world position (the compact position form) and rotation. Written first, it takes the cheapest place in the entry.</summary>
    public void WriteSample(NetworkStream stream)
    {
        stream.SendPosition(Transform.Position);
        stream.SendNext(Transform.Rotation);
    }

    /// <summary>Reads a sample strictly (see <see cref="NetworkStream"/>); nothing is applied.</summary>
    public static (Vector3 Position, float Rotation) ReadSample(NetworkStream stream)
    {
        var position = stream.ReadVector3();
        float rotation = stream.ReadFloat();
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z) || !float.IsFinite(rotation))
            throw new InvalidDataException("transform sample is not finite");
        return (position, rotation);
    }

    /// <summary>Queues a read sample for playback, stamped with the entry's send time.</summary>
    public void AddSample(NetworkStream stream, Vector3 position, float rotation)
    {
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
