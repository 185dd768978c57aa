using Engine;

/// <summary>One raceable map: its identifier and its template.</summary>
public sealed class MapModel
{
    public int MapIndex;
    /// <summary>Name of the map's template in the template registry.</summary>
    public string MapTemplate = "";

    public Template? GetTemplate() => Templates.Get(MapTemplate);
}
