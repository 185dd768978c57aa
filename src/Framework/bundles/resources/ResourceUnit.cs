/*
 * Keeps a registry of type names, each with a path and a template slot, and fills the slots at
 * once through Load or one after another through LoadAsync. Initialize or Add must register names
 * first. Only whole-unit loads set m_isLoaded, and Clear empties the slots but keeps the
 * registrations, so the unit can be loaded again.
 */
using System.Collections;
using Engine;

namespace Orvane;

/// <summary>
/// A group of built-in scene objects loaded together and looked up by a type name (for an enumeration-keyed unit,
/// each member's name, loading from the path of the same name under the unit's root).
/// </summary>
public class ResourceUnit
{
    /// <summary>
    /// ResourcePackage compares a define's type with this marker to choose between loading the
    /// whole unit and a single type.
    /// </summary>
    public const string All = "RESOURCE_UNIT_ALL";

    public event Action OnLoadStart = () => { };
    public event Action OnLoadComplete = () => { };
    public event Action<float> OnLoadProgress = _ => { };

    // Insertion-ordered, so loads and progress reports follow the order of registration.
    private readonly List<string> m_order = new();
    /// <summary>
    /// Must hold the same keys as m_order, because the whole-unit loads index it with each name
    /// listed there; Add and Remove change both.
    /// </summary>
    protected readonly Dictionary<string, ResourceObject> m_resources = new(StringComparer.Ordinal);
    private Action? m_callback;
    private bool m_isLoaded;
    protected string m_root = "";

    public string Name { get; set; } = "";
    public bool IsLoaded => m_isLoaded;

    public void Initialize<T>(string root) where T : struct, Enum
    {
        m_root = root;
        m_resources.Clear();
        m_order.Clear();
        foreach (var value in EnumHelper.GetValues<T>())
            Add(value.ToString(), value.ToString());
        Name = typeof(T).Name;
    }

    /// <summary>
    /// The first registration of a name wins and a repeat is ignored; Replace is the way to change
    /// a path.
    /// </summary>
    public virtual void Add(string type, string path)
    {
        if (m_resources.ContainsKey(type))
            return;
        m_resources[type] = new ResourceObject(path, null);
        m_order.Add(type);
    }

    public void Remove(string type)
    {
        if (!m_resources.Remove(type, out var obj))
            return;
        obj.Obj = null;
        m_order.Remove(type);
    }

    /// <summary>
    /// The entry returns without a template and at the end of the order: replacing A in A, B, C
    /// gives B, C, A.
    /// </summary>
    public void Replace(string type, string path)
    {
        Remove(type);
        Add(type, path);
    }

    public void Load()
    {
        if (m_isLoaded)
            return;
        foreach (string type in m_order)
            Load(m_resources[type]);
        m_isLoaded = true;
    }

    /// <summary>
    /// Leaves m_isLoaded alone, so a later Load() still goes over the whole unit. An unknown name
    /// is ignored.
    /// </summary>
    public void Load<T>(T type) where T : notnull
    {
        if (m_resources.TryGetValue(type.ToString()!, out var obj))
            Load(obj);
    }

    /// <summary>
    /// Root and path are joined without a separator, so a folder root must end with a slash: "ui/"
    /// and "Main" give "ui/Main", but "ui" gives "uiMain".
    /// </summary>
    public virtual void Load(ResourceObject obj) => obj.Obj = BuiltInResources.LoadTemplate(m_root + obj.Path);

    /// <summary>
    /// Not an iterator, so its body runs at the call: a loaded unit calls back immediately and
    /// returns an empty sequence. Otherwise the callback waits in m_callback for LoadAsync().
    /// </summary>
    public IEnumerator LoadAsync(Action? callback)
    {
        if (m_isLoaded)
        {
            callback?.Invoke();
            return Enumerable.Empty<object>().GetEnumerator();
        }
        m_callback = callback;
        return LoadAsync();
    }

    public virtual IEnumerator LoadAsync()
    {
        OnLoadStart();
        int n = m_order.Count;
        for (int i = 0; i < n; i++)
        {
            // With four entries the reports are 0, 0.25, 0.5 and 0.75; the end is told by
            // OnLoadComplete, not by a report of 1.
            OnLoadProgress((float)i / n);
            yield return LoadObjectAsync(m_resources[m_order[i]]);
        }
        m_callback?.Invoke();
        OnLoadComplete();
        m_isLoaded = true;
    }

    public virtual IEnumerator LoadAsync<T>(T type, Action? callback) where T : notnull
    {
        if (m_resources.TryGetValue(type.ToString()!, out var obj))
            yield return LoadObjectAsync(obj);
        callback?.Invoke();
    }

    private IEnumerator LoadObjectAsync(ResourceObject obj)
    {
        bool done = false;
        BuiltInResources.LoadTemplateAsync(m_root + obj.Path, loaded =>
        {
            obj.Obj = loaded;
            done = true;
        });
        while (!done)
            yield return null;
    }

    public Template? Get(string type) => m_resources.GetValueOrDefault(type)?.Obj;

    public Template? Get<T>(T type) where T : struct, Enum => Get(type.ToString());

    /// <summary>The object under the key's text as a <typeparamref name="T"/>; an object of another type is an error.</summary>
    public T? Get<T>(object key) where T : class
    {
        // An unknown name and an entry not loaded yet both give null; only a loaded object of the
        // wrong type throws.
        if (!m_resources.TryGetValue(key.ToString()!, out var obj) || obj.Obj == null)
            return null;
        return obj.Obj as T ?? throw new InvalidCastException($"Resource '{key}' of unit '{Name}' is a {obj.Obj.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>
    /// An event can be raised only inside its declaring class, so this and LoadComplete let other
    /// code signal a load.
    /// </summary>
    public void LoadStart() => OnLoadStart();

    public void LoadComplete() => OnLoadComplete();

    public void Clear()
    {
        foreach (var obj in m_resources.Values)
            obj.Obj = null;
        m_isLoaded = false;
    }
}
