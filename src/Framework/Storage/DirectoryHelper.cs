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

    public static bool FileExists(string path, string relativePath) =>
        Directory.Exists(path) && File.Exists(Path.Combine(path, relativePath));

    public static string? GetPersistentFile(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath))
            return null;
        foreach (string directory in m_persistentDataPaths)
        {
            if (FileExists(directory, relativePath))
                return Path.Combine(directory, relativePath);
        }
        return null;
    }

    /// <summary>Writes where the file already is, else into the first candidate that takes it.</summary>
    public static bool SaveData(string relativePath, byte[] data)
    {
        string? existing = GetPersistentFile(relativePath);
        if (existing != null && TryWrite(existing, data))
            return true;
        return SaveData(relativePath, data, 0);
    }

    public static bool SaveData(string relativePath, byte[] data, int pathIndex)
    {
        for (int i = Math.Max(pathIndex, 0); i < m_persistentDataPaths.Count; i++)
        {
            if (TryWrite(Path.Combine(m_persistentDataPaths[i], relativePath), data))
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
