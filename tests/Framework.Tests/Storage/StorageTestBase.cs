using Engine;

namespace Orvane.Tests;

/// <summary>A private data directory and preference store per test, with what was logged during it.</summary>
public abstract class StorageTestBase : DataDirTestBase
{
    /// <summary>The store as the next run sees it: only what reached the file.</summary>
    protected static void Restart() => PreferenceStore.Reload();
}
