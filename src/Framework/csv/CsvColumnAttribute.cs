namespace Orvane;

/// <summary>Marks a record field as a table column; documentation only, matching is by name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CsvColumnAttribute : Attribute
{
}
