using System.Numerics;

namespace Engine;

/// <summary>
/// A camera shot: follows a target inside a dead zone with damping and asks for an orthographic size.
/// The brain puts the real camera where the live (highest-priority, active) virtual camera is.
/// DeadZone is the fraction of the view's width and height in which the target may move freely.
/// </summary>
public sealed class VirtualCamera : Component
{
    private static readonly List<VirtualCamera> s_active = new();
    private static int s_activation;

    static VirtualCamera() => EngineLoop.Resetting += s_active.Clear;
    private bool m_snapNext = true;

    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public Vector2 DeadZone { get; set; } = new(0.1f, 0.1f);
    /// <summary>Seconds to close most (63 %) of the gap to the framed position; 0 = immediate.</summary>
    public Vector2 Damping { get; set; } = new(0.3f, 0.3f);
    /// <summary>Added to the target's position before framing.</summary>
    public Vector2 TrackedOffset { get; set; }
    /// <summary>Order in which cameras became active: later ones win ties of priority.</summary>
    internal int ActivationOrder { get; private set; }

    public static IReadOnlyList<VirtualCamera> Active => s_active;

    /// <summary>Where this shot's centre currently is (world, z of the transform).</summary>
    public Vector3 State => Transform.Position;

    protected override void OnEnable()
    {
        ActivationOrder = ++s_activation;
        m_snapNext = true;
        if (!s_active.Contains(this)) s_active.Add(this);
    }

    protected override void OnDisable() => s_active.Remove(this);
    protected override void OnDestroy() => s_active.Remove(this);

    /// <summary>Moves the shot towards its target; the first step after activation snaps.</summary>
    public void UpdateState(float deltaTime, float aspect)
    {
        if (Follow is null || Follow.IsDestroyed) return;
        var pos = Transform.Position;
        var target = Follow.Position + new Vector3(TrackedOffset, 0);
        if (m_snapNext)
        {
            m_snapNext = false;
            Transform.Position = new Vector3(target.X, target.Y, pos.Z);
            return;
        }
        float halfH = OrthographicSize, halfW = OrthographicSize * aspect;
        float dzX = DeadZone.X * halfW, dzY = DeadZone.Y * halfH;
        float desiredX = Frame(pos.X, target.X, dzX);
        float desiredY = Frame(pos.Y, target.Y, dzY);
        float x = Damp(pos.X, desiredX, Damping.X, deltaTime);
        float y = Damp(pos.Y, desiredY, Damping.Y, deltaTime);
        Transform.Position = new Vector3(x, y, pos.Z);
    }

    private static float Frame(float centre, float target, float halfDeadZone)
    {
        float d = target - centre;
        if (d > halfDeadZone) return target - halfDeadZone;
        if (d < -halfDeadZone) return target + halfDeadZone;
        return centre;
    }

    private static float Damp(float from, float to, float damping, float dt) =>
        damping <= 0f || dt <= 0f ? to : from + (to - from) * (1f - MathF.Exp(-dt / damping));

}
