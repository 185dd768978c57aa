using Engine;

/// <summary>A racer's spawn point and initial facing.</summary>
public readonly record struct PlayerSpawnModel(Transform SpawnTransform, bool IsFacingRight);
