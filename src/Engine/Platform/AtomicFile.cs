namespace Engine;

/// <summary>
/// File writes that never leave a torn file: write a temporary file beside the target, flush it
/// to disk, then rename it over the target. Unreadable files are moved aside, never overwritten.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Renames a damaged file to "&lt;name&gt;.damaged-&lt;UTC timestamp&gt;" and returns the new path.</summary>
    public static string? MoveAside(string path, string reason)
    {
        if (!File.Exists(path)) return null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff");
        var target = $"{path}.damaged-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.damaged-{stamp}-{i}";
        try
        {
            File.Move(path, target);
            Debug.LogWarning($"{path} could not be read ({reason}); kept as {target} and starting afresh.");
            return target;
        }
        catch (Exception e)
        {
            Debug.LogError($"{path} could not be read ({reason}) and could not be moved aside: {e.Message}");
            return null;
        }
    }
}
