/// <summary>
/// One entry of the debug panel: a property (shown as an editable field of its <see cref="ValueType"/>, read and
/// written through its accessors) or an action without arguments (shown as a button). Grouped by category.
/// </summary>
public sealed class DebugOption
{
    private DebugOption(string category, string name, Type? valueType, Func<object>? get, Action<object>? set, Action? invoke)
    {
        Category = category;
        Name = name;
        ValueType = valueType;
        Get = get;
        Set = set;
        Invoke = invoke;
    }

    public string Category { get; }
    public string Name { get; }
    /// <summary>The property's type (bool, int, float or an enumeration); null for an action.</summary>
    public Type? ValueType { get; }
    public Func<object>? Get { get; }
    public Action<object>? Set { get; }
    public Action? Invoke { get; }
    public bool IsAction => Invoke is not null;

    public static DebugOption Property<T>(string category, string name, Func<T> get, Action<T> set) where T : notnull =>
        new(category, name, typeof(T), () => get(), v => set((T)v), null);

    public static DebugOption Action(string category, string name, Action invoke) => new(category, name, null, null, null, invoke);
}
