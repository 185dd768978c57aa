/*
 * Wraps raw JSON values so that map code reads them by name and type. A missing name gives the
 * caller's default, or null for text and enumerations, while a present value of the wrong kind
 * throws MapFormatException. Each message starts with the location text given at construction, so
 * the author can find the faulty object.
 */
using System.Globalization;
using System.Text.Json;

/// <summary>Custom properties of a Tiled object or map, read with a type check and a default.</summary>
public sealed class MapProperties
{
    public static readonly MapProperties Empty = new(new Dictionary<string, JsonElement>(), "");

    private readonly IReadOnlyDictionary<string, JsonElement> m_values;
    private readonly string m_where;

    public MapProperties(IReadOnlyDictionary<string, JsonElement> values, string where)
    {
        m_values = values;
        m_where = where;
    }

    public IEnumerable<string> Names => m_values.Keys;

    /// <summary>
    /// Tells a missing property from one set to the default value, which the getters can't show.
    /// </summary>
    public bool Has(string name) => m_values.ContainsKey(name);

    public float GetFloat(string name, float defaultValue)
    {
        if (!m_values.TryGetValue(name, out var v))
            return defaultValue;
        // The finite check matters because a number too large for float, such as 1e40, can be read
        // as infinity.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f))
            return f;
        throw Error(name, "a number");
    }

    public int GetInt(string name, int defaultValue)
    {
        if (!m_values.TryGetValue(name, out var v))
            return defaultValue;
        // A fraction such as 2.5 or a number beyond the int range fails here and throws instead of
        // being rounded.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
            return i;
        throw Error(name, "a whole number");
    }

    public bool GetBool(string name, bool defaultValue)
    {
        if (!m_values.TryGetValue(name, out var v))
            return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(name, "true or false"),
        };
    }

    /// <summary>
    /// Null means the property is missing; a JSON null is present but not text, so it throws.
    /// </summary>
    public string? GetString(string name)
    {
        if (!m_values.TryGetValue(name, out var v))
            return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Error(name, "text");
    }

    /// <summary>An enumeration member by its exact name.</summary>
    public T? GetEnum<T>(string name) where T : struct, Enum
    {
        var text = GetString(name);
        if (text == null)
            return null;
        // Enum.TryParse also accepts digits: "1" would become MapTheme.Canyon and count as
        // defined, so numeric text is refused separately. Case must match too.
        if (Enum.TryParse<T>(text, ignoreCase: false, out var value) && Enum.IsDefined(value) && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return value;
        throw new MapFormatException($"{m_where}: property '{name}' is '{text}', expected one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    private MapFormatException Error(string name, string expected) =>
        new($"{m_where}: property '{name}' must be {expected}");
}
