namespace Engine;

/// <summary>
/// File writes that never leave a torn file: the new bytes go to "&lt;target&gt;.tmp" beside the
/// target and are flushed to disk, the temporary file is renamed over the target, and the
/// directory is flushed so the rename itself survives a power loss. Unreadable files are moved
/// aside under one naming rule, never overwritten.
/// </summary>
public static class AtomicFile
{
    public const string TEMPORARY_SUFFIX = ".tmp";

    /// <summary>Between a damaged file's (or value's) name and the UTC time it was put aside.</summary>
    public const string DAMAGED_INFIX = ".damaged-";

    private const string STAMP_FORMAT = "yyyyMMdd-HHmmss-fff";

    private static bool s_directoryFlushFailureLogged;

    /// <summary>Makes a rename durable by flushing its directory; replaceable where a platform has its own way (and in tests).</summary>
    public static Action<string> DirectoryFlusher { get; set; } = DirectorySync.Flush;

    /// <summary>The one temporary name of a target: a crash leaves at most one leftover per file.</summary>
    public static string TemporaryPath(string path) => Path.GetFullPath(path) + TEMPORARY_SUFFIX;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        WriteTemporary(path, bytes);
        Commit(path);
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>First half of a write: the complete new file under its temporary name, flushed to disk. The target is untouched.</summary>
    public static void WriteTemporary(string path, ReadOnlySpan<byte> bytes)
    {
        string temporary = TemporaryPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(temporary)!);
        try
        {
            using var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Second half of a write: the temporary file replaces the target in one rename, then the directory is flushed.</summary>
    public static void Commit(string path)
    {
        string full = Path.GetFullPath(path);
        string temporary = TemporaryPath(full);
        try
        {
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            // The target keeps its old bytes; a temporary file left behind would only pile up.
            TryDelete(temporary);
            throw;
        }
        FlushDirectoryOf(full);
    }

    /// <summary>
    /// Deletes what interrupted writes of <paramref name="path"/> left: its temporary file, and the
    /// per-process temporary names ".&lt;name&gt;.&lt;pid&gt;.tmp" that older builds used. Called when a
    /// store starts, before anything writes the target.
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        string full = Path.GetFullPath(path);
        string? directory = Path.GetDirectoryName(full);
        if (directory == null || !Directory.Exists(directory))
            return 0;
        int removed = 0;
        try
        {
            var leftovers = Directory.EnumerateFiles(directory, "." + Path.GetFileName(full) + ".*" + TEMPORARY_SUFFIX)
                .Where(candidate => IsLegacyTemporary(candidate, full))
                .Prepend(TemporaryPath(full));
            foreach (string leftover in leftovers.ToList())
            {
                if (File.Exists(leftover) && TryDelete(leftover))
                    removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Leftover temporary files of {full} could not be listed: {e.Message}");
        }
        if (removed > 0)
            Debug.Log($"Removed {removed} leftover temporary file(s) of {full}");
        return removed;
    }

    /// <summary>
    /// The name a damaged file or value is kept under: "&lt;name&gt;.damaged-&lt;UTC time&gt;", with "-2",
    /// "-3" … appended while <paramref name="isTaken"/> says the name is in use.
    /// </summary>
    public static string DamagedName(string name, DateTime utcNow, Func<string, bool> isTaken)
    {
        string stamped = name + DAMAGED_INFIX + utcNow.ToString(STAMP_FORMAT, System.Globalization.CultureInfo.InvariantCulture);
        string candidate = stamped;
        for (int i = 2; isTaken(candidate); i++)
            candidate = $"{stamped}-{i}";
        return candidate;
    }

    /// <summary>Renames a damaged file to its <see cref="DamagedName"/> and returns the new path; null when it could not be moved.</summary>
    public static string? MoveAside(string path, string reason)
    {
        if (!File.Exists(path)) return null;
        string target = DamagedName(path, DateTime.UtcNow, File.Exists);
        try
        {
            File.Move(path, target);
            FlushDirectoryOf(target);
            Debug.LogWarning($"{path} could not be read ({reason}); kept as {target} and starting afresh.");
            StorageHealth.ReportMovedAside(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{path} could not be read ({reason}) and could not be moved aside: {e.Message}");
            return null;
        }
    }

    private static void FlushDirectoryOf(string path)
    {
        try
        {
            DirectoryFlusher(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            // The file is in place; only its durability across a power loss is in doubt. Said once per run.
            if (s_directoryFlushFailureLogged) return;
            s_directoryFlushFailureLogged = true;
            Debug.LogWarning($"The directory of {path} could not be flushed to disk: {e.Message}");
        }
    }

    private static bool IsLegacyTemporary(string candidate, string target)
    {
        // ".<name>.<digits>.tmp": anything else in the folder is not ours to delete.
        string prefix = "." + Path.GetFileName(target) + ".";
        string name = Path.GetFileName(candidate);
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || name.Length <= prefix.Length + TEMPORARY_SUFFIX.Length)
            return false;
        string middle = name[prefix.Length..^TEMPORARY_SUFFIX.Length];
        return middle.Length > 0 && middle.All(char.IsAsciiDigit);
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
