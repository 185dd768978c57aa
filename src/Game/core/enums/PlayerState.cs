/// <summary>The state the character mover sees.</summary>
public enum PlayerState
{
    Normal = 0,
    Performing = 1,
    Stunned = 2,
}
