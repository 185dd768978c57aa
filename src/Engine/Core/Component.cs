namespace Engine;

/// <summary>
/// A part of a scene object. Receives creation, enable, disable and destruction; per-frame hooks
/// live on <see cref="Behaviour"/>. Owns the sequences, tweens and subscriptions it starts.
/// </summary>
public abstract class Component : EngineObject
{
    private bool m_enabled = true;
    private List<IDisposable>? m_owned;
    private CancellationTokenSource? m_destroyCancellation;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;

    internal bool IsAwoken { get; private set; }
    /// <summary>True while OnEnable has been delivered and OnDisable has not.</summary>
    internal bool IsEnabledDelivered { get; private set; }
    internal int Order { get; set; }

    /// <summary>Disabled components keep their state but get no enable-bound callbacks.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            GameObject.StructureVersion++;
            if (IsDestroyed || !IsAwoken) return;
            if (value && GameObject.ActiveInHierarchy) DeliverEnable();
            else if (!value) DeliverDisable();
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && m_enabled && GameObject.ActiveInHierarchy;

    /// <summary>Cancelled when this component is destroyed.</summary>
    public CancellationToken DestroyCancellationToken =>
        (m_destroyCancellation ??= new CancellationTokenSource()).Token;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Ties a disposable (subscription, timer) to this component: disposed when it is destroyed.</summary>
    public void Own(IDisposable disposable)
    {
        if (IsDestroyed) { disposable.Dispose(); return; }
        (m_owned ??= new List<IDisposable>()).Add(disposable);
    }

    internal void Attach(GameObject owner, int order)
    {
        GameObject = owner;
        Name = owner.Name;
        Order = order;
    }

    internal void DeliverAwake()
    {
        if (IsAwoken) return;
        IsAwoken = true;
        Lifecycle.Guard(this, "Awake", Awake);
        if (this is Behaviour b) Lifecycle.Register(b);
    }

    internal void DeliverEnable()
    {
        if (IsEnabledDelivered || IsDestroyed || !m_enabled) return;
        IsEnabledDelivered = true;
        Lifecycle.Guard(this, "OnEnable", OnEnable);
    }

    internal void DeliverDisable()
    {
        if (!IsEnabledDelivered) return;
        IsEnabledDelivered = false;
        Lifecycle.Guard(this, "OnDisable", OnDisable);
    }

    /// <summary>Called when the owning object stops being active in the hierarchy.</summary>
    internal virtual void OnDeactivated() { }

    internal void DeliverDestroy()
    {
        if (IsDestroyed) return;
        if (IsAwoken)
        {
            DeliverDisable();
            Lifecycle.Guard(this, "OnDestroy", OnDestroy);
        }
        IsDestroyed = true;
        m_destroyCancellation?.Cancel();
        if (m_owned is not null)
        {
            // Copy: a disposal may own or release further items.
            var owned = m_owned.ToArray();
            m_owned = null;
            foreach (var d in owned)
            {
                try { d.Dispose(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }
}
