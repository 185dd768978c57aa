using Engine;

namespace Orvane;

/// <summary>One built-in scene object of a unit: its path under the unit's root and the loaded template.</summary>
public sealed class ResourceObject
{
    public ResourceObject(string path, Template? obj)
    {
        Path = path;
        Obj = obj;
    }

    public string Path { get; }
    public Template? Obj { get; set; }
}
