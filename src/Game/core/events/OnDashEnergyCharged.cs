using System.Numerics;

/// <summary>A landed punch charges the dash energy of the racer named by ChargePlayerId.</summary>
public readonly record struct OnDashEnergyCharged(int ChargePlayerId, Vector3 SpawnPosition, Vector3 HitDirection) : IDomainEvent;
