namespace Engine;

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A clockwise sweep from the top (FillClockwise false: anticlockwise).</summary>
    Radial360,
}
