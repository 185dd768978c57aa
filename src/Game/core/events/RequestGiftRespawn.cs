using System.Numerics;

/// <summary>The egg is to reappear at a position.</summary>
public readonly record struct RequestGiftRespawn(Vector3 Position) : IDomainEvent;
