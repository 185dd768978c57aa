namespace Engine;

/// <summary>
/// On the real camera: after all late updates, moves the camera to the live virtual camera (highest
/// priority; the most recently activated wins ties) and takes its orthographic size.
/// Switching shots blends over BlendTime seconds.
/// </summary>
public sealed class CameraBrain : Component
{
    private static readonly List<CameraBrain> s_brains = new();

    static CameraBrain() => EngineLoop.Resetting += s_brains.Clear;
    private VirtualCamera? m_live;
    private VirtualCamera? m_previous;
    private float m_blend = 1f;

    public float BlendTime { get; set; }
    public VirtualCamera? ActiveVirtualCamera => m_live;
    internal static IReadOnlyList<CameraBrain> Brains => s_brains;

    protected override void Awake()
    {
        s_brains.Add(this);
        EngineLoop.AddSystem(CameraBrainSystem.Instance);
    }

    protected override void OnDestroy() => s_brains.Remove(this);

    public static VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        foreach (var v in VirtualCamera.Active)
        {
            if (!v.IsActiveAndEnabled) continue;
            if (best is null || v.Priority > best.Priority || v.Priority == best.Priority && v.ActivationOrder > best.ActivationOrder)
                best = v;
        }
        return best;
    }

    /// <summary>One rig step (called by the camera system in the late step).</summary>
    public void Step(float deltaTime)
    {
        var camera = GetComponent<Camera>();
        if (camera is null || !IsActiveAndEnabled) return;
        float aspect = camera.Aspect;
        foreach (var v in VirtualCamera.Active.ToArray()) if (v.IsActiveAndEnabled) v.UpdateState(deltaTime, aspect);
        var live = PickLive();
        if (live is null) return;
        if (live != m_live)
        {
            m_previous = m_live;
            m_live = live;
            m_blend = BlendTime > 0f && m_previous is not null ? 0f : 1f;
        }
        m_blend = BlendTime > 0f ? MathF.Min(1f, m_blend + deltaTime / BlendTime) : 1f;
        var to = live.State;
        float size = live.OrthographicSize;
        if (m_blend < 1f && m_previous is not null && m_previous.IsActiveAndEnabled)
        {
            float t = m_blend * m_blend * (3f - 2f * m_blend);
            var from = m_previous.State;
            to = from + (to - from) * t;
            size = m_previous.OrthographicSize + (size - m_previous.OrthographicSize) * t;
        }
        var z = camera.Transform.Position.Z;
        camera.Transform.Position = new System.Numerics.Vector3(to.X, to.Y, z);
        camera.OrthographicSize = size;
    }
}
