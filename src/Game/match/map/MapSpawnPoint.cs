using System.Numerics;

/// <summary>A racer's start position (indexed by spawn index) and initial facing.</summary>
public readonly record struct MapSpawnPoint(int Index, Vector2 Position, bool IsFacingRight);
