using System.Reflection;

namespace Orvane;

/// <summary>A named group of log filters: filter number → the name of the constant that defines it.</summary>
public sealed class LogGroupModel
{
    public string LogGroup = "";
    public string LogTypeName = "";
    public Dictionary<int, string> Fields = new();

    /// <summary>Records every static integer field (constants included) of <paramref name="fields"/>; the first name per value wins.</summary>
    public void AddFields(Type fields)
    {
        foreach (var f in fields.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        {
            if (f.FieldType != typeof(int)) continue;
            Fields.TryAdd((int)f.GetValue(null)!, f.Name);
        }
    }
}
