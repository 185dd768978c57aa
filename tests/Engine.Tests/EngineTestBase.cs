using Engine;

namespace Engine.Tests;

/// <summary>Gives every test a fresh engine and a private data directory.</summary>
public abstract class EngineTestBase : IDisposable
{
    // Tests may point the content root elsewhere; every test starts from the repository's content again.
    private static readonly string s_contentRoot = Application.ContentRoot;

    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "yolkrush-tests", Guid.NewGuid().ToString("N"));

    protected EngineTestBase()
    {
        EngineLoop.Reset();
        Application.ContentRoot = s_contentRoot;
        Application.SetPersistentDataPath(DataDir);
        PreferenceStore.Reload();
    }

    protected static void Frame(float dt = 1f / 60f) => EngineLoop.Step(dt);

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        Application.ContentRoot = s_contentRoot;
        PreferenceStore.Reload();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
