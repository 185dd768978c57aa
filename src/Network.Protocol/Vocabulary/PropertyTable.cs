namespace Network;

/// <summary>Player or room properties. A null value in a change removes the key.</summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable() : base(StringComparer.Ordinal) { }
    public PropertyTable(IDictionary<string, object?> source) : base(source, StringComparer.Ordinal) { }

    /// <summary>Merges a change into this table: null values remove their key.</summary>
    public void Merge(IReadOnlyDictionary<string, object?> change)
    {
        foreach (var (key, value) in change)
        {
            if (value is null)
                Remove(key);
            else
                this[key] = value;
        }
    }
}
