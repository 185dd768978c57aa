using Engine;

/// <summary>
/// One file per storage name in the persistent data directory, holding the object as a record
/// graph. Saves go to a temporary file in the same directory that is then renamed over the old
/// one, so a crash mid-save leaves the previous file whole. A file that exists but cannot be read
/// is moved aside instead of being overwritten.
/// </summary>
public static class BinarySaver
{
    public const string EXT_NAME = ".pui";
    public const string TEMPORARY_SUFFIX = ".tmp";
    public const string DAMAGED_SUFFIX = ".damaged-";

    public static string GetPath(string key) => Application.PersistentDataPath + "/" + key + EXT_NAME;

    public static string GetPath<TKey>(TKey key) where TKey : notnull => GetPath(key.ToString()!);

    public static string GetTemporaryPath(string key) => GetPath(key) + TEMPORARY_SUFFIX;

    public static void Save(string key, object value)
    {
        WriteTemporary(key, value);
        Commit(key);
    }

    public static void Save<TKey>(TKey key, object value) where TKey : notnull => Save(key.ToString()!, value);

    /// <summary>First half of a save: the complete new file under its temporary name, flushed to disk.</summary>
    public static void WriteTemporary(string key, object value)
    {
        byte[] bytes = Encode(value);
        string temporary = GetTemporaryPath(key);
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

    /// <summary>Second half of a save: the temporary file replaces the real one in a single rename.</summary>
    public static void Commit(string key) => File.Move(GetTemporaryPath(key), GetPath(key), overwrite: true);

    /// <summary>
    /// The stored object, or nothing when there is no file. An unreadable file is moved aside with a
    /// warning and also gives nothing, so the caller starts afresh without losing the old bytes.
    /// </summary>
    public static object? Load(string key)
    {
        try
        {
            return Read(key);
        }
        catch (UnreadableSaveException e)
        {
            // Logs where the bytes went; when they cannot be moved, the caller must not save over them.
            if (AtomicFile.MoveAside(GetPath(key), e.Message) == null)
                throw new IOException($"{GetPath(key)} is unreadable and could not be moved aside", e);
            return null;
        }
    }

    /// <summary>As <see cref="Load(string)"/>, but leaves <paramref name="obj"/> alone when nothing was loaded.</summary>
    public static void Load(string key, ref object? obj)
    {
        object? loaded = Load(key);
        if (loaded != null)
            obj = loaded;
    }

    public static T? Load<T>(string key) where T : class => (T?)Load(key);

    /// <summary>Decodes the file without touching it; throws <see cref="UnreadableSaveException"/> when it is not ours.</summary>
    public static object? Read(string key)
    {
        string path = GetPath(key);
        if (!File.Exists(path))
            return null;
        byte[] bytes = ReadBounded(path);
        return InventoryRecordFormat.Decode(bytes);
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

    private static byte[] Encode(object value)
    {
        // The inventory is the only object the game stores this way; its record layout is fixed.
        return value switch
        {
            ItemData data => InventoryRecordFormat.Encode(data),
            _ => throw new NotSupportedException($"No save format for {value.GetType().Name}"),
        };
    }

    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > InventoryRecordFormat.MAX_FILE_BYTES)
            throw new UnreadableSaveException($"the file is {stream.Length} bytes, more than an inventory can be");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
