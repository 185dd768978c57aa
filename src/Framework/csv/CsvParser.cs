/*
 * Turns CSV text into a list of records through reflection. CsvReader splits the text, the first
 * row is resolved once into an array of fields, and each later row fills a new T cell by cell
 * through SetValue. Column order is free because cells reach fields through that array.
 */
using System.Globalization;
using System.Reflection;

namespace Orvane;

/// <summary>
/// Fills records from a table whose first row names their fields. Cells convert with the invariant
/// culture; an empty (or all-space) cell of a non-text field leaves the field at its default.
/// </summary>
public static class CsvParser
{
    public delegate FieldInfo? FieldSelector(Type type, string label);

    private const BindingFlags ALL_FIELDS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static List<T> DeserializeToList<T>(string reader) where T : new() =>
        DeserializeToList<T>(reader, static (type, label) => type.GetField(label, ALL_FIELDS));

    public static List<T> DeserializeToList<T>(string reader, FieldSelector fieldSelector) where T : new()
    {
        var rows = CsvReader.Read(reader);
        // Empty text yields no rows and is refused, while a header row alone gives an empty list.
        if (rows.Count == 0) throw new ArgumentException("Rows not enough.", nameof(reader));
        var labels = rows[0];
        // A label for which the selector returns null keeps its place in the array, and its column
        // is skipped.
        var fields = labels.Select(label => fieldSelector(typeof(T), label)).ToArray();
        var result = new List<T>(rows.Count - 1);
        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            // Held as object so that a struct T is boxed once and SetValue fills that box; a typed
            // local would be boxed anew on each call and lose the values.
            object record = new T();
            // Rows may differ in length from the header: with 3 labels and 2 cells, n is 2 and the
            // third field keeps its default; surplus cells are ignored.
            int n = Math.Min(fields.Length, row.Count);
            for (int k = 0; k < n; k++)
                if (fields[k] is { } field) SetValue(record, field, row[k]);
            result.Add((T)record);
        }
        return result;
    }

    public static void SetValue(object instance, FieldInfo field, string value)
    {
        try
        {
            var type = field.FieldType;
            if (type == typeof(string))
            {
                field.SetValue(instance, value);
                return;
            }
            // Convert.ChangeType cannot target a nullable type, so int? is converted as int.
            var target = Nullable.GetUnderlyingType(type) ?? type;
            if (target.IsEnum)
            {
                field.SetValue(instance, Enum.Parse(target, value.Trim()));
                return;
            }
            var trimmed = value.Trim();
            if (trimmed.Length == 0) return;
            field.SetValue(instance, Convert.ChangeType(trimmed, target, CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                "Value convert failed. field:{0} value:{1} exception:{2}", field.Name, value, e), e);
        }
    }
}
