using System.Numerics;

namespace Network;

/// <summary>Maps a value to the form it has after a trip over the wire, so local and remote copies compare equal.</summary>
public static class WireValues
{
    public static object? Normalize(object? value) => value switch
    {
        Enum e => Convert.ToInt32(e),
        byte b => (int)b,
        short s => (int)s,
        double d => (float)d,
        Vector2 v => new Vector3(v, 0f),
        _ => value,
    };

    public static PropertyTable Normalize(IReadOnlyDictionary<string, object?> table)
    {
        var result = new PropertyTable();
        foreach (var (key, value) in table)
            result[key] = Normalize(value);
        return result;
    }
}
