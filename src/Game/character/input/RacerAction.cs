/// <summary>What a racer's controls can ask for; keys are bound to these, never read by meaning.</summary>
public enum RacerAction
{
    Left,
    Right,
    Jump,
    Squat,
    Punch,
    Dash,
}
