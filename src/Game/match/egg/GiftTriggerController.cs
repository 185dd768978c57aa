using Engine;

/// <summary>The egg's pickup area: keeps the colliders inside it and reports the ones that enter.</summary>
public sealed class GiftTriggerController : Behaviour, ITriggerReceiver2D
{
    private readonly List<Collider2D> m_currentContacts = new();
    private Collider2D? m_collider;

    public event Action<Collider2D>? onTriggerEnterEvent;

    public List<Collider2D> CurrentContacts => m_currentContacts;
    public Collider2D? Collider { get => m_collider; set => m_collider = value; }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!m_currentContacts.Contains(other)) m_currentContacts.Add(other);
        onTriggerEnterEvent?.Invoke(other);
    }

    public void OnTriggerExit2D(Collider2D other) => m_currentContacts.Remove(other);
}
