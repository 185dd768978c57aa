namespace Orvane;

public static class EnumHelper
{
    /// <summary>Every value of <typeparamref name="T"/>, ascending by the values' numbers taken as unsigned.</summary>
    public static List<T> GetValues<T>() where T : struct, Enum => new(Enum.GetValues<T>());

    /// <summary>The member named exactly <paramref name="value"/>; anything else (numbers, unknown names) is an error.</summary>
    public static T Parse<T>(string value) where T : struct, Enum =>
        Parse(value, out T result) ? result : throw new ArgumentException($"'{value}' is not a member of {typeof(T).Name}.", nameof(value));

    /// <summary>False, with <paramref name="enumValue"/> at its default, when <paramref name="value"/> is not a member name.</summary>
    public static bool Parse<T>(string? value, out T enumValue) where T : struct, Enum
    {
        if (value is not null && Array.IndexOf(Enum.GetNames<T>(), value) >= 0)
        {
            enumValue = Enum.Parse<T>(value);
            return true;
        }
        enumValue = default;
        return false;
    }
}
