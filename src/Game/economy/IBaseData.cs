/// <summary>An object the storage service can save and load by name.</summary>
public interface IBaseData
{
    /// <summary>Replaces the held value with <paramref name="obj"/>.</summary>
    void Load(object obj);

    object Object { get; }

    /// <summary>Writes the held value to the save file of <paramref name="key"/> (see <see cref="BinarySaver.Save{T}"/>).</summary>
    void Save(string key);

    /// <summary>Replaces the held value with the file's; false when there was nothing to load (see <see cref="BinarySaver.Load{T}(string)"/>).</summary>
    bool LoadSaved(string key);

    /// <summary>What the file of <paramref name="key"/> holds, without touching the file or the held value; null without a file.</summary>
    object? ReadSaved(string key);
}
