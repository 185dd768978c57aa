using Engine;

namespace Orvane.Tests;

/// <summary>A private data directory and preference store per test, with what was logged during it.</summary>
public abstract class StorageTestBase : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "yolkrush-tests", Guid.NewGuid().ToString("N"));
    protected readonly List<(LogLevel Level, string Message)> Logged = new();

    protected StorageTestBase()
    {
        Application.SetPersistentDataPath(DataDir);
        PreferenceStore.Reload();
        Debug.LogReceived += Record;
    }

    private void Record(LogLevel level, string message) => Logged.Add((level, message));

    /// <summary>The store as the next run sees it: only what reached the file.</summary>
    protected static void Restart() => PreferenceStore.Reload();

    public virtual void Dispose()
    {
        Debug.LogReceived -= Record;
        PreferenceStore.Reload();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
