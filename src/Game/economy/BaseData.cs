/// <summary>Holds one storable value, created fresh until a save replaces it, and saves it in the value's own format.</summary>
public class BaseData<T> : IBaseData where T : class, ISavable<T>, new()
{
    private T m_value = new();

    public T Value { get => m_value; set => m_value = value; }

    public object Object => m_value;

    public void Load(object obj)
    {
        if (obj is not T value)
            throw new InvalidCastException($"Storage value of type {obj.GetType().Name} is not a {typeof(T).Name}");
        m_value = value;
    }

    public void Save(string key) => BinarySaver.Save(key, m_value);

    public bool LoadSaved(string key)
    {
        T? loaded = BinarySaver.Load<T>(key);
        if (loaded == null)
            return false;
        m_value = loaded;
        return true;
    }

    public object? ReadSaved(string key) => BinarySaver.Read<T>(key);
}
