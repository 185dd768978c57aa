namespace Orvane;

/// <summary>Where the values of a configuration fetch came from.</summary>
public enum ConfigOrigin
{
    /// <summary>No fetch succeeded: the defaults the game reads with.</summary>
    Default = 0,
    /// <summary>Values kept from an earlier fetch.</summary>
    Cached = 1,
    /// <summary>Fresh from the server.</summary>
    Remote = 2,
}
