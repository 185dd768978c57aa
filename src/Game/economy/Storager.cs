using Engine;

/// <summary>
/// Keeps the storable objects by name and saves or loads each through <see cref="BinarySaver"/>.
/// Errors never reach the caller: they are logged, and a name whose file exists but could not be
/// read is never saved over, so the bytes on disk survive until someone looks at them.
/// </summary>
public class Storager
{
    public interface ICallback
    {
        void OnLoaded(string type);

        void OnSaved(string type);

        void OnDeleted(string type);
    }

    private readonly Dictionary<string, IBaseData> m_storableObjects = new();
    // Names whose file exists but could be neither read nor moved aside: saving would destroy it.
    private readonly HashSet<string> m_unsafeToSave = new();
    private readonly HashSet<string> m_refusalLogged = new();
    private readonly ICallback? m_callback;

    public Storager(ICallback? callback)
    {
        m_callback = callback;
    }

    /// <summary>Registers <paramref name="obj"/> under <paramref name="key"/>; the first registration of a key stays.</summary>
    public void Add(string key, IBaseData obj)
    {
        if (!BinarySaver.IsStorageName(key))
        {
            Debug.LogError($"'{key}' cannot name a save file; not registered");
            return;
        }
        m_storableObjects.TryAdd(key, obj);
    }

    public object? Get(string key) => m_storableObjects.TryGetValue(key, out IBaseData? data) ? data : null;

    public void Clear() => m_storableObjects.Clear();

    public void Save()
    {
        foreach (string key in m_storableObjects.Keys.ToList())
            Save(key);
    }

    /// <summary>Writes the object registered as <paramref name="type"/>; false (logged) when nothing was written.</summary>
    public bool Save(string type)
    {
        if (!m_storableObjects.TryGetValue(type, out IBaseData? data))
            return false;
        if (m_unsafeToSave.Contains(type))
        {
            if (m_refusalLogged.Add(type))
                Debug.LogError($"Not saving {type} this run: its file could not be read at load and is left untouched");
            return false;
        }
        try
        {
            data.Save(type);
        }
        catch (UnreadableSaveException e)
        {
            Debug.LogError($"Not saving {type}: the new file would not load back ({e.Message}); the previous file is kept");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Saving {type} failed, the previous file is kept: {e.Message}");
            StorageHealth.ReportFailure(PathOf(type), e);
            return false;
        }
        StorageHealth.ReportWritten(PathOf(type));
        m_callback?.OnSaved(type);
        return true;
    }

    public bool Save<T>(T type) where T : struct, Enum => Save(type.ToString());

    /// <summary>Where a name's file is, for telling the player (the data folder itself when even that cannot be had).</summary>
    private static string PathOf(string type)
    {
        try { return BinarySaver.GetPath(type); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Application.PersistentDataPathUnchecked; }
    }

    /// <summary>Loads every name of the enumeration, in value order.</summary>
    public void Load<T>() where T : struct, Enum
    {
        foreach (T value in Enum.GetValues<T>())
            Load(value.ToString());
    }

    public void Load<T>(T type) where T : struct, Enum => Load(type.ToString());

    public void Load(string type)
    {
        if (!m_storableObjects.TryGetValue(type, out IBaseData? data))
        {
            if (BinarySaver.IsStorageName(type) && File.Exists(BinarySaver.GetPath(type)))
                Debug.LogError($"A file for {type} exists but nothing is registered to hold it; left as it is");
            return;
        }
        bool loaded;
        try
        {
            // A save that died between its temporary write and the rename left the old file whole.
            BinarySaver.RemoveLeftovers(type);
            loaded = data.LoadSaved(type);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_unsafeToSave.Add(type);
            Debug.LogError($"Loading {type} failed and it will not be saved this run: {e.Message}");
            StorageHealth.ReportFailure(PathOf(type), e);
            return;
        }
        if (loaded)
            m_callback?.OnLoaded(type);
    }

    public void Delete<T>() where T : struct, Enum
    {
        foreach (T value in Enum.GetValues<T>())
        {
            string name = value.ToString();
            try
            {
                BinarySaver.Delete(name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Deleting {name} failed: {e.Message}");
            }
            m_storableObjects.Remove(name);
            m_unsafeToSave.Remove(name);
            m_callback?.OnDeleted(name);
        }
    }

    public void Log(string type)
    {
        if (m_storableObjects.TryGetValue(type, out IBaseData? data))
            Debug.Log(StorageJson.Serialize(data.Object));
    }

    public void Log<T>(T type) where T : struct, Enum => Log(type.ToString());

    public void LoadAndLog(string type)
    {
        if (!m_storableObjects.TryGetValue(type, out IBaseData? data))
        {
            Debug.LogWarning($"{type}: nothing is registered, so its file format is unknown");
            return;
        }
        try
        {
            object? value = data.ReadSaved(type);
            Debug.Log(value == null ? $"{type}: no file" : StorageJson.Serialize(value));
        }
        catch (Exception e) when (e is UnreadableSaveException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{type}: {e.Message}");
        }
    }
}
