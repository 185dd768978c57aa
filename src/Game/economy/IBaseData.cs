/// <summary>An object the storage service can save and load by name.</summary>
public interface IBaseData
{
    /// <summary>Replaces the held value with <paramref name="obj"/>.</summary>
    void Load(object obj);

    object Object { get; }
}
