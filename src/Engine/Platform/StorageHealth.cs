namespace Engine;

/// <summary>
/// Whether the game's files can be kept: every store reports here when a write fails and when one works again,
/// and a damaged file moved aside is remembered, so the game can tell the player once (not once per frame or
/// per store) that progress cannot be saved, and at home that a save was started over.
/// </summary>
public static class StorageHealth
{
    public enum Problem
    {
        /// <summary>The data folder cannot be had (a file stands in its place, a missing parent).</summary>
        FolderUnusable,
        DiskFull,
        NoPermission,
        Other,
    }

    public readonly record struct Failure(Problem Problem, string Path, string Message);

    public readonly record struct MovedFile(string Original, string KeptAs);

    private static readonly Dictionary<string, Failure> s_failing = new();
    private static readonly List<MovedFile> s_movedAside = new();

    static StorageHealth() => EngineLoop.Resetting += () =>
    {
        lock (s_failing) s_failing.Clear();
        lock (s_movedAside) s_movedAside.Clear();
        Failed = null;
    };

    /// <summary>Raised (on the thread that reported it) when writing starts to fail after every store was fine.</summary>
    public static event Action<Failure>? Failed;

    /// <summary>A failure still standing (the first of them), or null while every store writes.</summary>
    public static Failure? Current
    {
        get { lock (s_failing) return s_failing.Count == 0 ? null : s_failing.Values.First(); }
    }

    /// <summary>The damaged files moved aside this run, oldest first.</summary>
    public static IReadOnlyList<MovedFile> MovedAside
    {
        get { lock (s_movedAside) return s_movedAside.ToList(); }
    }

    /// <summary>A write (or the folder it needs) failed for <paramref name="path"/>.</summary>
    public static void ReportFailure(string path, Exception e)
    {
        var failure = new Failure(Classify(e), path, e.Message);
        bool first;
        lock (s_failing)
        {
            first = s_failing.Count == 0;
            s_failing[path] = failure;
        }
        if (first) Failed?.Invoke(failure);
    }

    /// <summary>A write to <paramref name="path"/> worked: that store is fine again.</summary>
    public static void ReportWritten(string path)
    {
        lock (s_failing) s_failing.Remove(path);
    }

    public static void ReportMovedAside(string original, string keptAs)
    {
        lock (s_movedAside) s_movedAside.Add(new MovedFile(original, keptAs));
    }

    /// <summary>What kind of trouble an exception from the file system means.</summary>
    public static Problem Classify(Exception e)
    {
        if (e is UnauthorizedAccessException) return Problem.NoPermission;
        if (e is DirectoryNotFoundException) return Problem.FolderUnusable;
        // ENOSPC on Linux and macOS, ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL on Windows.
        int code = e.HResult & 0xFFFF;
        if (code is 28 or 112 or 39 || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)) return Problem.DiskFull;
        if (e.Message.Contains("already exists", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("Not a directory", StringComparison.OrdinalIgnoreCase))
            return Problem.FolderUnusable;
        if (code is 13 or 5 || e.Message.Contains("denied", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
            return Problem.NoPermission;
        return Problem.Other;
    }
}
