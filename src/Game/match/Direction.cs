/// <summary>How a parallax axis moves: not at all, with the followed motion, or against it.</summary>
public enum Direction
{
    Fix = 0,
    Positive = 1,
    Negative = 2,
}
