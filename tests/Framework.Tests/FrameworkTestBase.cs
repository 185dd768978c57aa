using Engine;

namespace Orvane.Tests;

/// <summary>A fresh engine, a private data directory and the log lines of the test.</summary>
public abstract class FrameworkTestBase : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "yolkrush-tests", Guid.NewGuid().ToString("N"));
    protected readonly List<(LogLevel Level, string Message)> Logged = new();

    protected FrameworkTestBase()
    {
        EngineLoop.Reset();
        Application.SetPersistentDataPath(DataDir);
        PreferenceStore.Reload();
        Debug.LogReceived += Record;
    }

    private void Record(LogLevel level, string message) => Logged.Add((level, message));

    protected IEnumerable<string> Lines(LogLevel level) => Logged.Where(l => l.Level == level).Select(l => l.Message);

    protected static void Frame(float dt = 0.1f) => EngineLoop.Step(dt);

    protected static void Frames(int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(dt);
    }

    public virtual void Dispose()
    {
        Debug.LogReceived -= Record;
        EngineLoop.Reset();
        PreferenceStore.Reload();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
