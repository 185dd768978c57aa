namespace Orvane.Tests;

/// <summary>A fresh engine per test; this family steps the framework's timers and sequences in tenths of a second.</summary>
public abstract class FrameworkTestBase : EngineTestBase
{
    protected const float STEP = 0.1f;

    protected static new void Frame(float dt = STEP) => EngineTestBase.Frame(dt);

    protected static new void Frames(int count, float dt = STEP) => EngineTestBase.Frames(count, dt);
}
