/// <summary>Match phases.</summary>
public enum GameStateType
{
    /// <summary>
    /// Zero, so an unassigned GameStateType field already reads as Entering.
    /// </summary>
    Entering = 0,
    Playing = 1,
    Results = 2,
}
