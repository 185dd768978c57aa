/// <summary>The racer's gameplay state.</summary>
public enum CharacterState
{
    Normal = 0,
    Stunned = 1,
    Immune = 2,
    Dash = 3,
    Squat = 4,
}
