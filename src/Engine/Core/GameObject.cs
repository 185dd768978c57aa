/*
 * Ties components to a place in the transform tree and to a scene, and turns changes of the tree
 * into component callbacks. Adding a component or activating the object delivers awake and then
 * enable, unless a build has deferred them until DeliverDeferredAwake. Deactivation and
 * destruction walk the subtree and also end the sequences and tweens its components own. Destroy
 * only files a request with Lifecycle; DestroyNow and RemoveComponentNow do the removal. The walks
 * that run callbacks go over copies of the lists and check state again after each callback,
 * because user code may change the object under them.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A scene object: a transform, a layer, an active flag and an ordered list of components.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> m_components = new();
    private bool m_activeSelf = true;
    /// <summary>
    /// Cached result of the object's own flag and its parent's state, kept by Activate and
    /// Deactivate so that a read need not climb the tree.
    /// </summary>
    private bool m_activeInHierarchy;

    public Transform Transform { get; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Scene Scene { get; internal set; }
    public bool ActiveSelf => m_activeSelf;
    public bool ActiveInHierarchy => m_activeInHierarchy && !IsDestroyed;
    public IReadOnlyList<Component> Components => m_components;

    /// <summary>Set while the object is being built by a template or scene builder: awake waits for the build to finish.</summary>
    internal bool IsAwakeDeferred { get; set; }

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Scene = SceneManager.SceneForNewObjects;
        Transform = new Transform();
        Transform.Attach(this, Lifecycle.NextOrder());
        m_components.Add(Transform);
        Scene.AddRoot(this);
        m_activeInHierarchy = true;
        Lifecycle.OnCreated(this);
        // The object is first set up as an active root and parented last, so its scene, transform
        // and active flag are in place before the hierarchy changes.
        if (parent is not null) Transform.SetParent(parent, false);
    }

    /// <summary>
    /// Counts changes of what is in the scene and switched on: objects made, activated, deactivated or
    /// destroyed, components added, removed or enabled. With <see cref="Transform.HierarchyVersion"/> it
    /// tells a cache of a walk over the scene (the UI's draw list) that it must walk again.
    /// </summary>
    internal static int StructureVersion { get; set; }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>Adds a component by type (for generic bases that cannot name a constructor).</summary>
    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor already made the object's own one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        // With nonPublic, a type whose parameterless constructor is not public can be added too.
        return AddComponentInstance((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    private Component AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object {Name}.");
        // Attach comes before any callback, because Awake may already use GameObject and
        // Transform.
        c.Attach(this, Lifecycle.NextOrder());
        m_components.Add(c);
        StructureVersion++;
        // On an inactive object the component is only stored, and Activate wakes it later. On a
        // deferred one DeliverDeferredAwake does so.
        if (ActiveInHierarchy && !Lifecycle.IsDeferred(this))
        {
            c.DeliverAwake();
            // Checked again because Awake may have deactivated the object or requested the
            // component's destruction.
            if (ActiveInHierarchy && !c.IsDestroyPending) c.DeliverEnable();
        }
        return c;
    }

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface or a base class, and a
    /// component whose destruction is only pending is still found.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        // Indexed rather than foreach: ahead-of-time code calls the list enumerator instead of inlining it.
        for (int i = 0; i < m_components.Count; i++)
            if (m_components[i] is T t && !m_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Appends the components of this type to <paramref name="results"/>, for callers that reuse one list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
            if (m_components[i] is T t && !m_components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch. Otherwise the walk is depth
        // first, with an object's own components before those of its children.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Starts at this object itself and climbs to the root; inactive parents are searched as well.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Changes only this object's own flag. Under an inactive parent the flag is remembered but no
    /// callback runs until the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (m_activeSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        m_activeSelf = value;
        StructureVersion++;
        OnHierarchyActiveMaybeChanged(was);
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- static operations ----

    /// <summary>Requests destruction of an object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed || target.IsDestroyPending) return;
        if (target is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        // A delayed request goes to Lifecycle's timer and returns here, without asking for
        // destruction in this frame.
        if (delaySeconds > 0f) { Lifecycle.DestroyLater(target, delaySeconds); return; }
        Lifecycle.RequestDestroy(target);
    }

    public static void DontDestroyOnLoad(GameObject target)
    {
        // Climbs to the root because scenes hold only roots, so the whole tree that contains the
        // target is moved.
        var root = target.Transform;
        while (root.Parent is not null) root = root.Parent;
        SceneManager.MoveToPersistent(root.GameObject);
    }

    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        template.Instantiate(parent);

    public static GameObject Instantiate(Template template, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        var go = template.Instantiate(parent);
        // Set after the template has returned, so code that runs inside Instantiate does not yet
        // see this placement.
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return go;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
                root.CollectInChildren(list, includeInactive);
        return list;
    }

    public static GameObject? Find(string name)
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var found = FindInTree(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    // ---- internals ----

    private static GameObject? FindInTree(GameObject go, string name)
    {
        // An inactive object hides itself and everything below it from Find, even when a name
        // matches.
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindInTree(c.GameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in m_components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        // Index loop: children may be added by callers between frames, never during this walk.
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Keeps the rule that a scene lists an object among its roots only while it has no parent.
    /// </summary>
    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            // DestroyNow marks the object destroyed before detaching it, and this check keeps such
            // an object from being listed as a root again.
            if (!IsDestroyed) Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            // Each object holds its own scene reference, so the whole subtree must be updated when
            // it moves under a parent of another scene.
            SetSceneRecursive(parent.GameObject.Scene);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes the hierarchy-active flag of this subtree and delivers enable/disable.</summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        // An object without a parent depends on its own flag alone. With its own flag on and an
        // inactive parent the result is false.
        bool now = m_activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        // Both the caller's earlier value and the cached flag must agree with the new state before
        // the work is skipped.
        if (now == wasActive && m_activeInHierarchy == now) return;
        if (now) Activate(); else Deactivate();
    }

    private void Activate()
    {
        if (!m_activeSelf) return;
        // Set before the callbacks, so that Awake and OnEnable see the object as active.
        m_activeInHierarchy = true;
        if (!Lifecycle.IsDeferred(this))
        {
            // Copy: callbacks may add components.
            foreach (var c in m_components.ToArray())
            {
                // A callback may have switched the object off again; the remaining components and
                // the children must then not be enabled.
                if (!ActiveInHierarchy) return;
                if (c.IsDestroyPending || c.IsDestroyed) continue;
                c.DeliverAwake();
                if (ActiveInHierarchy) c.DeliverEnable();
            }
        }
        // Children that are switched off themselves stay off, and those a callback has already
        // activated are not walked twice.
        foreach (var child in Transform.Children.ToArray())
            if (child.GameObject.m_activeSelf && !child.GameObject.m_activeInHierarchy) child.GameObject.Activate();
    }

    private void Deactivate()
    {
        // Stops at a branch that is already inactive, so its components are not notified again.
        if (!m_activeInHierarchy) return;
        m_activeInHierarchy = false;
        foreach (var c in m_components.ToArray())
        {
            // OnDisable runs first, so sequences and tweens it starts for this component are ended
            // by the two calls that follow.
            c.DeliverDisable();
            c.OnDeactivated();
            Tweens.KillOwnedBy(c);
        }
        foreach (var child in Transform.Children.ToArray()) child.GameObject.Deactivate();
    }

    /// <summary>Delivers the awake and enable calls that were held back while this object was built.</summary>
    internal void DeliverDeferredAwake()
    {
        // If the object is inactive when its build ends, nothing is delivered here and awake waits
        // for Activate.
        if (!ActiveInHierarchy) return;
        foreach (var c in m_components.ToArray())
        {
            if (!ActiveInHierarchy) return;
            if (c.IsDestroyPending || c.IsDestroyed) continue;
            // Does nothing for a component that is already awake, so awake is delivered once even
            // if activation got there first.
            c.DeliverAwake();
            if (ActiveInHierarchy) c.DeliverEnable();
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children go first, so their OnDestroy still finds this parent with its components in
        // place.
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        // Cleared before the callbacks, so OnDisable and OnDestroy already see the object as
        // inactive.
        m_activeInHierarchy = false;
        foreach (var c in m_components.ToArray())
        {
            // Sequences and tweens end before OnDestroy, so none of them acts on a component that
            // has been torn down.
            if (c is Behaviour b) Sequences.StopAll(b);
            Tweens.KillOwnedBy(c);
            c.DeliverDestroy();
        }
        IsDestroyed = true;
        StructureVersion++;
        Transform.DetachFromParentForDestroy();
        Scene.RemoveRoot(this);
    }

    /// <summary>
    /// Removes a single component while its object lives on. It leaves the list only after
    /// DeliverDestroy, so its OnDestroy can still reach it and its siblings through GetComponent.
    /// </summary>
    internal void RemoveComponentNow(Component c)
    {
        if (c is Behaviour b) Sequences.StopAll(b);
        Tweens.KillOwnedBy(c);
        c.DeliverDestroy();
        m_components.Remove(c);
        StructureVersion++;
    }
}
