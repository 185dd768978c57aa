namespace Engine;

/// <summary>
/// Scenes are registered builders by name. Loading replaces the active scene at the end of the frame;
/// objects marked to survive loads live in a persistent scene.
/// </summary>
public static class SceneManager
{
    /// <summary>How many frames an asynchronous load spends preparing before it is ready to activate.</summary>
    public const int PREPARE_FRAMES = 3;

    private static readonly Dictionary<string, Action<Scene>> s_builders = new();
    private static readonly List<SceneLoadOperation> s_operations = new();
    private static Scene s_active = new("Untitled");
    private static Scene s_persistent = new("DontDestroyOnLoad");
    private static Scene? s_building;

    public static Scene ActiveScene => s_active;

    /// <summary>The active scene and the persistent one.</summary>
    public static IEnumerable<Scene> LoadedScenes
    {
        get { yield return s_active; yield return s_persistent; }
    }

    /// <summary>Raised after a scene has been built and activated.</summary>
    public static event Action<Scene>? SceneLoaded;

    internal static Scene SceneForNewObjects => s_building ?? s_active;

    public static void Register(string name, Action<Scene> build) => s_builders[name] = build;

    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public static SceneLoadOperation LoadScene(string name)
    {
        var op = Enqueue(name);
        op.FramesPrepared = PREPARE_FRAMES;
        op.Progress = SceneLoadOperation.READY_PROGRESS;
        return op;
    }

    /// <summary>Starts preparing a scene over the next frames; hold back activation with AllowSceneActivation.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => Enqueue(name);

    private static SceneLoadOperation Enqueue(string name)
    {
        if (!s_builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var op = new SceneLoadOperation(name);
        s_operations.Add(op);
        return op;
    }

    /// <summary>Advances pending loads; the first ready and allowed one replaces the active scene.</summary>
    internal static void ProcessLoads()
    {
        if (s_operations.Count == 0) return;
        foreach (var op in s_operations)
        {
            if (op.FramesPrepared < PREPARE_FRAMES)
            {
                op.FramesPrepared++;
                // Exactly the ready value at the end, so callers can compare against 0.9.
                op.Progress = op.FramesPrepared == PREPARE_FRAMES
                    ? SceneLoadOperation.READY_PROGRESS
                    : SceneLoadOperation.READY_PROGRESS * op.FramesPrepared / PREPARE_FRAMES;
            }
        }
        var first = s_operations[0];
        if (first.FramesPrepared < PREPARE_FRAMES || !first.AllowSceneActivation) return;
        s_operations.RemoveAt(0);
        Activate(first);
    }

    private static void Activate(SceneLoadOperation op)
    {
        var old = s_active;
        foreach (var root in old.Roots.ToArray()) root.DestroyNow();
        old.IsLoaded = false;
        Lifecycle.FlushDestroyed();

        var scene = new Scene(op.SceneName);
        s_active = scene;
        s_building = scene;
        try
        {
            using (Lifecycle.Defer())
            {
                try { s_builders[op.SceneName](scene); }
                catch (Exception e) { Debug.LogError($"Building scene '{op.SceneName}' failed: {e.Message}"); Debug.LogException(e); }
            }
        }
        finally { s_building = null; }
        op.Complete();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Moves a root object back into the active scene, so it is unloaded with it.</summary>
    public static void MoveToActiveScene(GameObject root)
    {
        if (root.Transform.Parent is not null || root.Scene == s_active) return;
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(s_active);
        s_active.AddRoot(root);
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.Scene == s_persistent) return;
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(s_persistent);
        s_persistent.AddRoot(root);
    }

    internal static void Reset()
    {
        foreach (var root in s_active.Roots.ToArray()) root.DestroyNow();
        foreach (var root in s_persistent.Roots.ToArray()) root.DestroyNow();
        s_operations.Clear();
        s_builders.Clear();
        s_active = new Scene("Untitled");
        s_persistent = new Scene("DontDestroyOnLoad");
        s_building = null;
        SceneLoaded = null;
    }
}
