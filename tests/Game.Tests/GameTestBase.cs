using Engine;

/// <summary>A fresh engine, a private data directory and the repository's content for each test.</summary>
public abstract class GameTestBase : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "yolkrush-tests", Guid.NewGuid().ToString("N"));

    protected GameTestBase()
    {
        EngineLoop.Reset();
        Application.SetPersistentDataPath(DataDir);
        PreferenceStore.Reload();
    }

    protected static void Frame(float dt = 1f / 60f) => EngineLoop.Step(dt);

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        PreferenceStore.Reload();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
