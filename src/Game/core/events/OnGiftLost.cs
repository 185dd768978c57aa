using System.Numerics;

/// <summary>The egg was knocked loose with a force.</summary>
public readonly record struct OnGiftLost(Vector3 Force) : IDomainEvent;
