using Engine;

/// <summary>A fresh engine, a private data directory and the repository's content for each test.</summary>
public abstract class GameTestBase : IDisposable
{
    // Tests may point the content root elsewhere; every test starts from the repository's content again.
    private static readonly string s_contentRoot = Application.ContentRoot;

    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "yolkrush-tests", Guid.NewGuid().ToString("N"));

    protected GameTestBase()
    {
        EngineLoop.Reset();
        Application.ContentRoot = s_contentRoot;
        Application.SetPersistentDataPath(DataDir);
        PreferenceStore.Reload();
        // As at start-up: every template built in a test passes the networked-object build check.
        Templates.AddBuildCheck(NetworkLinks.CheckTemplate);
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
