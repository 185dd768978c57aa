namespace Orvane;

/// <summary>Whether the analytics service can work on this device.</summary>
public enum DependencyStatus
{
    Available = 0,
    /// <summary>The device's data folder cannot hold the analytics queue.</summary>
    UnavailableOther = 1,
}
