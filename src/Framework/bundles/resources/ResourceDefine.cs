namespace Orvane;

/// <summary>A unit and one of its type names, or <see cref="ResourceUnit.All"/> for the whole unit.</summary>
public sealed class ResourceDefine
{
    public ResourceDefine(ResourceUnit unit, string type)
    {
        Unit = unit;
        Type = type;
    }

    public ResourceUnit Unit { get; }
    public string Type { get; }
}
