/// <summary>A map that is not built in but comes in a downloadable bundle: which bundle, and its map and backdrop assets.</summary>
public sealed class ExtraMapModel
{
    public int MapIndex;
    /// <summary>The bundle holding the map (plain name, no variant).</summary>
    public string Bundle = "";
    /// <summary>The map asset (a Tiled map) by its file name.</summary>
    public string MapAsset = "";
    /// <summary>The sprite sheet of its own parallax layers, registered as "Backgrounds/&lt;frame&gt;"; "" for none.</summary>
    public string BackdropAsset = "";
}
