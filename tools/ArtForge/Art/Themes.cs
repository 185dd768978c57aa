/*
 * Holds the map themes as fixed colour sets, parsed from hex strings at type initialisation;
 * Tiles.Build walks the list and puts each theme's name in front of its sprite names.
 */
using ArtForge.Raster;

namespace ArtForge.Art;

/// <summary>The colours of one map theme, shared by its ground tiles and its background layers.</summary>
public sealed record Theme(string Name, Rgba SkyTop, Rgba SkyBottom, Rgba Far, Rgba FarEdge, Rgba Near, Rgba NearDark,
    Rgba Top, Rgba TopDark, Rgba Soil, Rgba SoilDark, Rgba Plank)
{
    private static Rgba H(string hex) => Rgba.Hex(hex);

    /// <summary>
    /// Colours go in by position, in the record's order, so a swapped pair still compiles.
    /// </summary>
    public static readonly Theme[] All =
    [
        new("Meadow", H("6EC8FF"), H("D8F3FF"), H("A8DFA0"), H("8CCB86"), H("5DBB4A"), H("3F9A36"),
            H("6CCB4E"), H("44A23A"), H("B07A4A"), H("8E5C34"), H("E0A865")),
        new("Desert", H("FFB36B"), H("FFE9C2"), H("F2B98A"), H("DE9C6C"), H("E28A4E"), H("B8653A"),
            H("F6D28B"), H("E0B066"), H("D9935A"), H("B87440"), H("C98A52")),
        new("Snow", H("8FB8F2"), H("EAF4FF"), H("C9DBF2"), H("AFC6E6"), H("5E9E8A"), H("3E7A6A"),
            H("FFFFFF"), H("CFE2F5"), H("7C8FB0"), H("5E7294"), H("B8C8E0")),
    ];
}
