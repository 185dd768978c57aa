/// <summary>Animation events name sounds and music by member name, exactly (case-sensitive); anything else is value 0.</summary>
public static class SoundNames
{
    public static T Parse<T>(string? name) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(name)) return default;
        foreach (var value in Enum.GetValues<T>())
            if (string.Equals(value.ToString(), name, StringComparison.Ordinal)) return value;
        return default;
    }
}
