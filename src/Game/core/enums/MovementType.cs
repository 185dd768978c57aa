/// <summary>Which movement settings apply to a racer.</summary>
public enum MovementType
{
    Default = 0,
    SlowGrass = 1,
    Oil = 2,
    Dash = 3,
}
