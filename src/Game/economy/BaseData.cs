/// <summary>Holds one storable value, created fresh until a save replaces it.</summary>
public class BaseData<T> : IBaseData where T : new()
{
    private T m_value = new();

    public T Value { get => m_value; set => m_value = value; }

    public object Object => m_value!;

    public void Load(object obj)
    {
        if (obj is not T value)
            throw new InvalidCastException($"Storage value of type {obj.GetType().Name} is not a {typeof(T).Name}");
        m_value = value;
    }
}
