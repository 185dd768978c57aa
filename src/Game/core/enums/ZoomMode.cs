/// <summary>What the match camera frames.</summary>
public enum ZoomMode
{
    FarthestCharacter = 0,
    NearestCharacter = 1,
    Gift = 2,
}
