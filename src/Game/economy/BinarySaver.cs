using Engine;
using Orvane;

/// <summary>
/// One file per storage name in the persistent data directory, holding the value in its own save
/// format. Writes go through <see cref="AtomicFile"/> (temporary file, flush, rename, directory
/// flush), so a crash mid-save leaves the previous file whole, and a new file is checked to load
/// back before it may replace the old one. A file that exists but cannot be read is moved aside
/// instead of being overwritten.
/// </summary>
public static class BinarySaver
{
    public const string EXT_NAME = ".pui";

    /// <summary>Far above any real save; a larger file is not ours and is never read into memory.</summary>
    public const int MAX_FILE_BYTES = 1 << 20;

    /// <summary>Whether <paramref name="key"/> names a file directly in the data directory (no separator, no "..").</summary>
    public static bool IsStorageName(string key) => DirectoryHelper.IsSafeFileName(key) && DirectoryHelper.IsSafeFileName(key + EXT_NAME);

    /// <summary>The file of a storage name; a name that would leave the data directory is refused.</summary>
    public static string GetPath(string key)
    {
        if (!IsStorageName(key))
            throw new ArgumentException($"'{key}' cannot name a save file", nameof(key));
        return Application.PersistentDataPath + "/" + key + EXT_NAME;
    }

    public static string GetPath<TKey>(TKey key) where TKey : notnull => GetPath(key.ToString()!);

    public static string GetTemporaryPath(string key) => AtomicFile.TemporaryPath(GetPath(key));

    /// <summary>
    /// Replaces the file of <paramref name="key"/> with <paramref name="value"/>. Throws
    /// <see cref="UnreadableSaveException"/>, writing nothing, when the new bytes would not load back.
    /// </summary>
    public static void Save<T>(string key, T value) where T : class, ISavable<T>
    {
        WriteTemporary(key, value);
        Commit(key);
    }

    public static void Save<TKey, T>(TKey key, T value) where TKey : struct, Enum where T : class, ISavable<T> =>
        Save(key.ToString(), value);

    /// <summary>First half of a save: the complete, checked new file under its temporary name, flushed to disk.</summary>
    public static void WriteTemporary<T>(string key, T value) where T : class, ISavable<T>
    {
        byte[] bytes = T.SaveFormat.Encode(value);
        // A file the loader would refuse must never replace one it accepts: the player would start empty.
        T.SaveFormat.Decode(bytes);
        AtomicFile.WriteTemporary(GetPath(key), bytes);
    }

    /// <summary>Second half of a save: the temporary file replaces the real one in a single rename.</summary>
    public static void Commit(string key) => AtomicFile.Commit(GetPath(key));

    /// <summary>Deletes what an interrupted save left beside the file; the file itself is untouched.</summary>
    public static void RemoveLeftovers(string key) => AtomicFile.RemoveLeftovers(GetPath(key));

    /// <summary>
    /// The stored value, or nothing when there is no file. An unreadable file is moved aside with a
    /// warning and also gives nothing, so the caller starts afresh without losing the old bytes.
    /// Throws <see cref="IOException"/> when the file can be neither read nor moved.
    /// </summary>
    public static T? Load<T>(string key) where T : class, ISavable<T>
    {
        try
        {
            return Read<T>(key);
        }
        catch (UnreadableSaveException e)
        {
            // Logs where the bytes went; when they cannot be moved, the caller must not save over them.
            if (AtomicFile.MoveAside(GetPath(key), e.Message) == null)
                throw new IOException($"{GetPath(key)} is unreadable and could not be moved aside", e);
            return null;
        }
    }

    /// <summary>As <see cref="Load{T}(string)"/>, but leaves <paramref name="obj"/> alone when nothing was loaded.</summary>
    public static void Load<T>(string key, ref T? obj) where T : class, ISavable<T>
    {
        T? loaded = Load<T>(key);
        if (loaded != null)
            obj = loaded;
    }

    /// <summary>Decodes the file without touching it; throws <see cref="UnreadableSaveException"/> when it is not ours.</summary>
    public static T? Read<T>(string key) where T : class, ISavable<T>
    {
        string path = GetPath(key);
        if (!File.Exists(path))
            return null;
        return T.SaveFormat.Decode(ReadBounded(path));
    }

    public static void Delete(string key)
    {
        string path = GetPath(key);
        if (!File.Exists(path))
            return;
        File.Delete(path);
        Debug.Log("Delete: " + path);
    }

    public static void Delete<TKey>(TKey key) where TKey : notnull => Delete(key.ToString()!);

    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MAX_FILE_BYTES)
            throw new UnreadableSaveException($"the file is {stream.Length} bytes, more than a save can be");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
