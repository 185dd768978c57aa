namespace Engine;

/// <summary>A named point in a timeline; the director raises it when playback reaches it.</summary>
public readonly record struct SignalMarker(double Time, string Name);
