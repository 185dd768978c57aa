/// <summary>The keyboard keys the racers read.</summary>
public enum RacerKey
{
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    Space,
    Z,
    A,
    D,
    W,
    S,
    F,
    R,
}
