/*
 * Names the drawing layers and fixes their back-to-front order by each name's position in ALL.
 */
using Engine;

/// <summary>The game's drawing layers, back to front.</summary>
public static class GameSortingLayers
{
    public const string BACKGROUND = "Background";
    public const string GROUND = "Ground";
    public const string FOREGROUND = "Foreground";
    public const string EFFECT = "Effect";

    /// <summary>
    /// SortingLayer.DEFAULT sits at index 2, between Ground and Foreground.
    /// </summary>
    public static readonly string[] ALL = { BACKGROUND, GROUND, SortingLayer.DEFAULT, FOREGROUND, EFFECT };
}
