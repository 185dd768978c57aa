using Engine;

namespace Orvane;

/// <summary>
/// Finds writable data directories. On a phone the candidates are the device's app folders;
/// on the desktop the internal directory is the engine's data directory and there is no
/// external storage unless candidates are configured.
/// </summary>
public static class DirectoryHelper
{
    private static readonly List<string> m_persistentDataPaths = new();
    private static string? m_internalDataPath;

    /// <summary>Candidates for <see cref="SaveData(string, byte[])"/>, in order of preference; filled by their user.</summary>
    public static List<string> PersistentDataPaths => m_persistentDataPaths;

    /// <summary>Candidate folders of <see cref="PersistentDataPathInternal"/> on a phone, as path components from the root.</summary>
    public static List<string[]> InternalCandidates { get; } = OperatingSystem.IsAndroid()
        ? new List<string[]>
        {
            new[] { "storage", "emulated", "0", "Android", "data", Application.Identifier, "files" },
            new[] { "data", "data", Application.Identifier, "files" },
        }
        : new List<string[]>();

    /// <summary>Candidate folders of <see cref="PersistentDataPathExternal"/>, as path components from the root.</summary>
    public static List<string[]> ExternalCandidates { get; } = OperatingSystem.IsAndroid()
        ? new List<string[]> { new[] { "storage", "sdcard0" }, new[] { "storage", "sdcard1" }, new[] { "mnt", "sdcard" } }
        : new List<string[]>();

    public static string? PersistentDataPathInternal
    {
        get
        {
            if (InternalCandidates.Count == 0)
                return Application.PersistentDataPath;
            return FirstUsable(InternalCandidates);
        }
    }

    public static string? PersistentDataPathExternal => FirstUsable(ExternalCandidates);

    /// <summary>The platform's files directory of this app, asked once.</summary>
    public static string? InternalDataPath
    {
        get
        {
            if (m_internalDataPath != null)
                return m_internalDataPath;
            try
            {
                m_internalDataPath = Path.GetFullPath(Application.PersistentDataPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Debug.LogError(e.Message);
            }
            return m_internalDataPath;
        }
    }

    public static string? PersistentDataPath => m_persistentDataPaths.Count > 0 ? m_persistentDataPaths[0] : null;

    /// <summary>The absolute directory of <paramref name="components"/>, created if its parent exists, when writable.</summary>
    public static string? GetPersistentDataPath(string[] components)
    {
        try
        {
            string path = Path.DirectorySeparatorChar + string.Join(Path.DirectorySeparatorChar, components);
            string? parent = Path.GetDirectoryName(path);
            if (parent == null || !Directory.Exists(parent))
                return null;
            if (!Directory.Exists(path))
            {
                Debug.Log("creating directory: " + path);
                Directory.CreateDirectory(path);
            }
            if (IsDirectoryWritable(path))
                return path;
            Debug.LogWarning("persistent data path not writable: " + path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }

    public static bool IsDirectoryWritable(string path)
    {
        if (!Directory.Exists(path))
            return false;
        try
        {
            string probe = Path.Combine(path, Path.GetRandomFileName());
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Longest name, in UTF-8 bytes, that common file systems take for one path component.</summary>
    public const int MAX_FILE_NAME_BYTES = 255;

    /// <summary>
    /// Whether <paramref name="name"/> names one file directly inside a folder: not empty, not "." or
    /// "..", no separator of any platform ('/', '\'), no drive or stream mark (':'), no control
    /// character, at most <see cref="MAX_FILE_NAME_BYTES"/> bytes. Names that come from outside
    /// (storage keys, catalogue entries, downloads) go through this before they touch the disk.
    /// </summary>
    public static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == "..")
            return false;
        if (System.Text.Encoding.UTF8.GetByteCount(name) > MAX_FILE_NAME_BYTES)
            return false;
        foreach (char c in name)
        {
            if (c == '/' || c == '\\' || c == ':' || char.IsControl(c))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether <paramref name="relativePath"/> stays inside the folder it is combined with: one or
    /// more safe file names joined by '/', never rooted, never "..".
    /// </summary>
    public static bool IsSafeRelativePath(string? relativePath) =>
        !string.IsNullOrEmpty(relativePath) && relativePath.Split('/').All(IsSafeFileName);

    /// <summary>
    /// The full path of <paramref name="relativePath"/> inside <paramref name="directory"/>, or null
    /// (logged) when the path is not a safe relative path or would resolve outside the folder.
    /// </summary>
    public static string? ResolveInside(string directory, string? relativePath)
    {
        if (!IsSafeRelativePath(relativePath))
        {
            Debug.LogWarning($"refused file name: '{relativePath}' would leave {directory}");
            return null;
        }
        string root = Path.GetFullPath(directory);
        string full = Path.GetFullPath(Path.Combine(root, relativePath!));
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    public static bool FileExists(string path, string relativePath)
    {
        if (!Directory.Exists(path))
            return false;
        string? file = ResolveInside(path, relativePath);
        return file != null && File.Exists(file);
    }

    public static string? GetPersistentFile(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath))
            return null;
        foreach (string directory in m_persistentDataPaths)
        {
            if (FileExists(directory, relativePath))
                return ResolveInside(directory, relativePath);
        }
        return null;
    }

    /// <summary>Writes where the file already is, else into the first candidate that takes it.</summary>
    public static bool SaveData(string relativePath, byte[] data)
    {
        if (!IsSafeRelativePath(relativePath))
        {
            Debug.LogWarning($"refused file name: '{relativePath}' would leave the persistent data path");
            return false;
        }
        string? existing = GetPersistentFile(relativePath);
        if (existing != null && TryWrite(existing, data))
            return true;
        return SaveData(relativePath, data, 0);
    }

    public static bool SaveData(string relativePath, byte[] data, int pathIndex)
    {
        for (int i = Math.Max(pathIndex, 0); i < m_persistentDataPaths.Count; i++)
        {
            string? target = ResolveInside(m_persistentDataPaths[i], relativePath);
            if (target == null)
                return false;
            if (TryWrite(target, data))
                return true;
        }
        Debug.LogWarning("couldn't save data to any persistent data path");
        return false;
    }

    private static string? FirstUsable(List<string[]> candidates)
    {
        foreach (string[] components in candidates)
        {
            string? path = GetPersistentDataPath(components);
            if (path != null)
                return path;
        }
        return null;
    }

    private static bool TryWrite(string path, byte[] data)
    {
        try
        {
            string directory = Path.GetDirectoryName(path)!;
            if (!Directory.Exists(directory))
            {
                Debug.Log("creating directory: " + directory);
                Directory.CreateDirectory(directory);
            }
            // Written beside the target and renamed over it, so a failed write leaves no partial file.
            AtomicFile.WriteAllBytes(path, data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogWarning("couldn't save data to: " + path);
            Debug.LogError(e.Message);
            return false;
        }
    }
}
