using System.Globalization;

/// <summary>
/// Version texts as the version gate reads them: two to four non-negative decimal integers joined by "." (major,
/// minor, build, revision). Compared component by component; a missing component is lower than any present one,
/// so 1.2 &lt; 1.2.0 &lt; 1.2.0.0.
/// </summary>
public static class AppVersion
{
    public static bool TryParse(string? text, out int[] components)
    {
        components = Array.Empty<int>();
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('.');
        if (parts.Length is < 2 or > 4) return false;
        var values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Length == 0 || !parts[i].All(char.IsAsciiDigit)
                || !int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i]))
                return false;
        }
        components = values;
        return true;
    }

    /// <summary>Negative, 0 or positive as <paramref name="a"/> is lower than, equal to or higher than <paramref name="b"/>; null when either is not a version.</summary>
    public static int? Compare(string? a, string? b)
    {
        if (!TryParse(a, out var x) || !TryParse(b, out var y)) return null;
        for (int i = 0; i < Math.Max(x.Length, y.Length); i++)
        {
            if (i >= x.Length) return -1;
            if (i >= y.Length) return 1;
            if (x[i] != y[i]) return x[i] < y[i] ? -1 : 1;
        }
        return 0;
    }
}
