using Engine;

namespace Orvane;

/// <summary>
/// A scene component of which one instance is wanted: found in the loaded scenes or created on
/// first access, and kept alive across scene loads. Its lifecycle flags only move forward.
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour where T : ComponentSingleton<T>
{
    private static T? _instance;

    static ComponentSingleton() => EngineLoop.Resetting += () =>
    {
        _instance = null;
        IsAwakened = IsStarted = IsDestroyedFlag = false;
    };

    public static bool IsAwakened { get; private set; }
    public static bool IsStarted { get; private set; }
    private static bool IsDestroyedFlag { get; set; }

    /// <summary>Set per object to trace this singleton's lifecycle into the log.</summary>
    public bool PrintTrace { get; set; }

    /// <summary>The instance; null once it has been destroyed (normally at shut-down).</summary>
    public static T? I
    {
        get
        {
            if (_instance is not null && !_instance.IsDestroyed) return _instance;
            if (IsDestroyedFlag) return null;
            var found = GameObject.FindObjectOfType<T>();
            if (found is null)
            {
                var go = new GameObject("__" + typeof(T).Name + " (Singleton)");
                found = (T)go.AddComponent(typeof(T));
            }
            _instance = found;
            return _instance;
        }
    }

    /// <summary>True while an instance is alive, without creating one.</summary>
    public static bool Exists => _instance is not null && !_instance.IsDestroyed;

    protected virtual void SingletonAwakened() { }
    protected virtual void SingletonStarted() { }
    protected virtual void SingletonDestroyed() { }

    /// <summary>A second instance appeared: by default it removes itself.</summary>
    protected virtual void NotifyInstanceRepeated() => GameObject.Destroy(this);

    protected override void Awake()
    {
        // The accessor may already hold this component: it was created on access while awakes were held back.
        if (_instance is null || _instance.IsDestroyed || _instance == this)
        {
            _instance = (T)this;
            GameObject.DontDestroyOnLoad(GameObject);
        }
        else if (_instance != this)
        {
            Trace(LogLevel.Warning, $"duplicate of {typeof(T).Name} on {GameObject.Name}");
            NotifyInstanceRepeated();
            return;
        }
        if (IsAwakened) return;
        Trace(LogLevel.Info, "awake");
        SingletonAwakened();
        IsAwakened = true;
    }

    protected override void Start()
    {
        if (IsStarted) return;
        Trace(LogLevel.Info, "start");
        SingletonStarted();
        IsStarted = true;
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        IsDestroyedFlag = true;
        Trace(LogLevel.Info, "destroy");
        SingletonDestroyed();
    }

    private void Trace(LogLevel level, string message)
    {
        if (!PrintTrace) return;
        var line = string.Format("<b>[{0}][{1}] {2} </b>", Time.FrameCount, typeof(T).Name.ToUpperInvariant(), message);
        if (level == LogLevel.Warning) Debug.LogWarning(line); else Debug.Log(line);
    }
}
