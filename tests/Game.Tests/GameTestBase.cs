/// <summary>A fresh engine per test, with the start-up's build check on every template a test builds.</summary>
public abstract class GameTestBase : EngineTestBase
{
    protected GameTestBase()
    {
        // As at start-up: every template built in a test passes the networked-object build check.
        Engine.Templates.AddBuildCheck(NetworkLinks.CheckTemplate);
    }
}
