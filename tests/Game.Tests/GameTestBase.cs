/// <summary>A fresh engine per test, with the start-up's build check on every template a test builds.</summary>
public abstract class GameTestBase : EngineTestBase
{
    protected GameTestBase()
    {
        // As at start-up: every template built in a test passes the networked-object build check.
        Engine.Templates.AddBuildCheck(NetworkLinks.CheckTemplate);
    }

    public override void Dispose()
    {
        // A test that started the room service's client leaves no socket behind for the next one.
        Network.NetworkService.Current.Dispose();
        Network.NetworkService.Current = new Network.NetworkService();
        base.Dispose();
    }
}
