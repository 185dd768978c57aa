using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The energy orb of a landed punch: thrown up by the hit (a dynamic body that bounces on the level),
/// then after a delay it flies into the dash button and queues its energy on the input panel. An orb
/// without a body integrates its own fall.
/// </summary>
public sealed class DashEnergyController : Behaviour
{
    public const string TEMPLATE_NAME = "DashEnergy";
    /// <summary>Light enough that the hit's push for one physics step throws it a few units up.</summary>
    public const float ORB_MASS = 0.02f;

    private Rigidbody2D? m_rigidbody;
    private Collider2D? m_collider;
    private Vector3 m_velocity;
    private bool m_isKinematic;
    private bool m_colliderEnabled = true;

    /// <summary>Mass of the orb: a push of the hit force for one physics step gives it its throw speed.</summary>
    public float Mass { get; set; } = ORB_MASS;
    public float GravityScale { get; set; } = 1f;
    public bool IsKinematic => m_isKinematic;
    public bool ColliderEnabled => m_colliderEnabled;
    public Vector3 Velocity => m_rigidbody is { } body ? new Vector3(body.Velocity, 0f) : m_velocity;

    protected override void Awake()
    {
        m_rigidbody = GetComponent<Rigidbody2D>();
        m_collider = GetComponent<Collider2D>();
    }

    public static DashEnergyController Spawn(Vector3 position, Vector3 force)
    {
        var template = Templates.Get(TEMPLATE_NAME);
        var go = template is not null ? GameObject.Instantiate(template) : new GameObject(TEMPLATE_NAME);
        go.Transform.Position = position;
        var orb = go.GetComponent<DashEnergyController>() ?? go.AddComponent<DashEnergyController>();
        orb.Initialize(force);
        return orb;
    }

    public void Initialize(Vector3 force)
    {
        ApplyForce(force);
        StartSequence(DelayThenFly());
    }

    /// <summary>A continuous push for one physics step.</summary>
    public void ApplyForce(Vector3 force)
    {
        if (m_rigidbody is { } body && body.BodyType == RigidbodyType2D.Dynamic)
        {
            body.AddForce(new Vector2(force.X, force.Y), ForceMode2D.Force);
            return;
        }
        m_velocity += new Vector3(force.X, force.Y, 0f) * Time.FixedDeltaTime / Mass;
    }

    private IEnumerator DelayThenFly()
    {
        yield return Wait.Seconds(GameSettings.I.DashEnergyTweenDelay);
        MoveToDashButtonAndChargeEnergy();
    }

    protected override void FixedUpdate()
    {
        if (m_isKinematic || m_rigidbody is not null) return;
        m_velocity.Y += -9.81f * GravityScale * Time.FixedDeltaTime;
        Transform.Position += m_velocity * Time.FixedDeltaTime;
    }

    public void MoveToDashButtonAndChargeEnergy()
    {
        m_isKinematic = true;
        m_colliderEnabled = false;
        m_velocity = Vector3.Zero;
        if (m_rigidbody is not null) m_rigidbody.BodyType = RigidbodyType2D.Kinematic;
        if (m_collider is not null) m_collider.Enabled = false;
        var panel = GameManager.I.Match.Scene.InputPanel;
        if (panel is null)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        var button = panel.DashButtonObject;
        float duration = GameSettings.I.DashEnergyTweenTime;
        void Deliver()
        {
            panel.AddDashEnergy += GameSettings.I.ChargeDashPerHitted;
            GameObject.Destroy(GameObject);
        }

        // A button on a screen-space canvas has no place in the world: fly in the world to the point
        // under it, re-aimed every frame as the camera moves.
        if (button.GetComponent<RectTransform>() is { } rect && Camera.Main is { } camera)
        {
            var from = Transform.Position;
            Tweens.Value(this, 0f, 1f, duration, t =>
            {
                var target = camera.ScreenToWorldPoint(rect.ScreenRect.Center);
                Transform.Position = Vector3.Lerp(from, new Vector3(target.X, target.Y, 0f), t);
            }, Ease.InQuad).OnComplete(Deliver);
            return;
        }

        Transform.SetParent(panel.InputButtonGroup.Transform, true);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
        Tweens.LocalPosition(this, Transform, button.Transform.LocalPosition, duration).OnComplete(Deliver);
    }
}
