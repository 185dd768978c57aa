using Engine;

namespace TestSupport;

/// <summary>
/// A fresh engine per test, as if a new process: every object, system, scene and template forgotten, the
/// repository's content root, a private data directory with its own preference store, and the test's log lines.
/// Each test assembly's own base adds what its family needs on top.
/// </summary>
public abstract class EngineTestBase : DataDirTestBase
{
    protected const float FRAME_TIME = 1f / 60f;

    // Tests may point the content root elsewhere; every test starts from the repository's content again.
    private static readonly string s_contentRoot = Application.ContentRoot;

    protected EngineTestBase()
    {
        EngineLoop.Reset();
        Application.ContentRoot = s_contentRoot;
    }

    protected static void Frame(float dt = FRAME_TIME) => EngineLoop.Step(dt);

    protected static void Frames(int count, float dt = FRAME_TIME)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(dt);
    }

    public override void Dispose()
    {
        EngineLoop.Reset();
        Application.ContentRoot = s_contentRoot;
        base.Dispose();
    }
}
