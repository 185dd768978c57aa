/*
 * Turns a platform by writing its speed to the Rigidbody2D on the same object in each fixed step,
 * once the OnGameStarted event has set the started flag.
 */
using Engine;

/// <summary>A platform that turns at a constant rate from the start signal on; still during the opening.</summary>
public sealed class RotatorGimmickController : Behaviour
{
    private float m_speed = 30f;
    private Rigidbody2D? m_rigidbody;
    private bool m_gameStarted;

    public float Speed { get => m_speed; set => m_speed = value; }
    public bool GameStarted => m_gameStarted;

    protected override void Awake()
    {
        m_rigidbody = GetComponent<Rigidbody2D>();
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
    }

    protected override void OnDestroy() => DomainEvents.Unregister<OnGameStarted>(HandleGameStarted);

    public void HandleGameStarted(OnGameStarted e) => m_gameStarted = true;

    protected override void FixedUpdate()
    {
        if (!m_gameStarted) return;
        // Looks again if Awake found no body, as when the body is added after this component.
        m_rigidbody ??= GetComponent<Rigidbody2D>();
        // Written every step, so a changed Speed takes effect on the next one.
        if (m_rigidbody is not null) m_rigidbody.AngularVelocity = m_speed;
    }
}
