using Engine;

namespace Engine.Tests;

/// <summary>Gives every test a fresh engine and a private data directory.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "yolkrush-tests", Guid.NewGuid().ToString("N"));

    protected EngineTestBase()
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
