using Engine;

/// <summary>One racer's row of the result list: the name, the local player's mark, the winner's crown and the coins.</summary>
public sealed class ResultPlayerDisplay
{
    public ResultPlayerDisplay(GameObject cell, Text name, GameObject selfNameBG, GameObject isWinnerIcon, ResultCoinDisplay coinDisplay)
    {
        Cell = cell;
        Name = name;
        SelfNameBG = selfNameBG;
        IsWinnerIcon = isWinnerIcon;
        CoinDisplay = coinDisplay;
    }

    public GameObject Cell { get; }
    public Text Name { get; }
    public GameObject SelfNameBG { get; }
    public GameObject IsWinnerIcon { get; }
    public ResultCoinDisplay CoinDisplay { get; }
}
