/// <summary>Debug request: let this racer win the race.</summary>
public readonly record struct RequestWinTheRace(DemoScene Player) : IDomainEvent;
