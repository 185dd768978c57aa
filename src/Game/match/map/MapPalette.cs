/*
 * Turns a map theme into a fixed set of eight colours, with Canyon and Snow listed and Meadow,
 * like any unlisted value, served by the fallback arm.
 */
using Engine;

/// <summary>The colours a map theme paints its ground and platforms with.</summary>
public readonly record struct MapPalette(Color Fill, Color FillDark, Color Top, Color TopLight, Color Outline, Color Plank, Color PlankDark, Color Sky)
{
    /// <summary>
    /// The colours are passed by position and share one type, so a swapped pair still compiles;
    /// keep them in the record's parameter order. A new theme without its own arm gets the Meadow
    /// colours.
    /// </summary>
    public static MapPalette For(MapTheme theme) => theme switch
    {
        MapTheme.Canyon => new MapPalette(
            Color.FromHex("#D9793F"), Color.FromHex("#B85C2E"), Color.FromHex("#F2B45A"), Color.FromHex("#FFD98A"),
            Color.FromHex("#4A2616"), Color.FromHex("#9C6B3F"), Color.FromHex("#6E4426"), Color.FromHex("#FFD7A1")),
        MapTheme.Snow => new MapPalette(
            Color.FromHex("#7D93B8"), Color.FromHex("#61779E"), Color.FromHex("#F4F9FF"), Color.FromHex("#FFFFFF"),
            Color.FromHex("#2C3550"), Color.FromHex("#8C7A6B"), Color.FromHex("#5E4F45"), Color.FromHex("#CFE7FF")),
        _ => new MapPalette(
            Color.FromHex("#A8693A"), Color.FromHex("#8A522B"), Color.FromHex("#5CC04A"), Color.FromHex("#8FE069"),
            Color.FromHex("#3A2414"), Color.FromHex("#B9834E"), Color.FromHex("#7E5531"), Color.FromHex("#8FD3FF")),
    };
}
