using Engine;

/// <summary>A private data directory and preference store per test, reading the repository's content, with the test's log lines.</summary>
public abstract class EconomyTestBase : DataDirTestBase
{
    protected EconomyTestBase() => Application.ContentRoot = RepoContent.Root;

    protected string ItemFile => Path.Combine(DataDir, "Item.pui");

    protected IEnumerable<string> Warnings
    {
        get { lock (Logged) return Logged.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList(); }
    }
}
