/// <summary>A racer took the egg in local play or the tutorial.</summary>
public readonly record struct OnGiftOwned : IDomainEvent;
