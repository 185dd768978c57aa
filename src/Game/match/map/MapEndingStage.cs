using System.Numerics;

/// <summary>Where the winner figure is shown after the race, and which way it faces.</summary>
public readonly record struct MapEndingStage(MapRect Area, Vector2 FigurePosition, bool IsFacingRight);
