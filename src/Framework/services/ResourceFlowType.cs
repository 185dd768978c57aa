namespace Orvane;

/// <summary>Whether a resource event adds to the player's stock (source) or takes from it (sink).</summary>
public enum ResourceFlowType
{
    Source = 1,
    Sink = 2,
}
