/// <summary>The parallax background set a map is drawn with (map property "theme").</summary>
public enum MapTheme
{
    Meadow = 0,
    Canyon = 1,
    Snow = 2,
}
