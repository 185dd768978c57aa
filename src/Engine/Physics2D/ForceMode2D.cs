namespace Engine;

public enum ForceMode2D
{
    /// <summary>Continuous: applied over the next physics step (mass × acceleration).</summary>
    Force = 0,
    /// <summary>Instant change of momentum.</summary>
    Impulse = 1,
}
