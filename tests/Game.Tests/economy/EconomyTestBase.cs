using Engine;

/// <summary>A private data directory and preference store per test, with the warnings and errors logged during it.</summary>
public abstract class EconomyTestBase : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "yolkrush-tests", Guid.NewGuid().ToString("N"));
    protected readonly List<(LogLevel Level, string Message)> Logged = new();

    protected EconomyTestBase()
    {
        Application.SetPersistentDataPath(DataDir);
        Application.ContentRoot = RepoContent.Root;
        PreferenceStore.Reload();
        Debug.LogReceived += Record;
    }

    protected string ItemFile => Path.Combine(DataDir, "Item.pui");

    protected IEnumerable<string> Warnings => Logged.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message);

    private void Record(LogLevel level, string message) => Logged.Add((level, message));

    public virtual void Dispose()
    {
        Debug.LogReceived -= Record;
        PreferenceStore.Reload();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
