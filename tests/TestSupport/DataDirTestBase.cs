using Engine;

namespace TestSupport;

/// <summary>
/// A private data directory with its own preference store per test, and the test's log lines; for tests of
/// storage that need no engine loop. <see cref="EngineTestBase"/> adds a fresh engine on top.
/// </summary>
public abstract class DataDirTestBase : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "yolkrush-tests", Guid.NewGuid().ToString("N"));

    /// <summary>The log lines of the test, oldest first (written from any thread).</summary>
    protected readonly List<(LogLevel Level, string Message)> Logged = new();

    protected DataDirTestBase()
    {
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

    public virtual void Dispose()
    {
        Debug.LogReceived -= Record;
        PreferenceStore.Reload();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
