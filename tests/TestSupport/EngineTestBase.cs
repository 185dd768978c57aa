using Engine;

namespace TestSupport;

/// <summary>
/// A fresh engine per test, as if a new process: every object, system, scene and template forgotten, the
/// repository's content root, a private data directory with its own preference store, and the test's log lines.
/// Each test assembly's own base adds what its family needs on top.
/// </summary>
public abstract class EngineTestBase : IDisposable
{
    protected const float FRAME_TIME = 1f / 60f;

    // Tests may point the content root elsewhere; every test starts from the repository's content again.
    private static readonly string s_contentRoot = Application.ContentRoot;

    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "yolkrush-tests", Guid.NewGuid().ToString("N"));

    /// <summary>The log lines of the test, oldest first (written from any thread).</summary>
    protected readonly List<(LogLevel Level, string Message)> Logged = new();

    protected EngineTestBase()
    {
        EngineLoop.Reset();
        Application.ContentRoot = s_contentRoot;
        Application.SetPersistentDataPath(DataDir);
        PreferenceStore.Reload();
        Debug.LogReceived += Record;
    }

    private void Record(LogLevel level, string message)
    {
        lock (Logged) Logged.Add((level, message));
    }

    protected IEnumerable<string> Lines(LogLevel level)
    {
        lock (Logged) return Logged.Where(l => l.Level == level).Select(l => l.Message).ToList();
    }

    protected bool WasLogged(string fragment)
    {
        lock (Logged) return Logged.Any(l => l.Message.Contains(fragment));
    }

    protected static void Frame(float dt = FRAME_TIME) => EngineLoop.Step(dt);

    protected static void Frames(int count, float dt = FRAME_TIME)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(dt);
    }

    public virtual void Dispose()
    {
        Debug.LogReceived -= Record;
        EngineLoop.Reset();
        Application.ContentRoot = s_contentRoot;
        PreferenceStore.Reload();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
