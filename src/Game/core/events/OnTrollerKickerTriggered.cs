/// <summary>A troll kick has finished.</summary>
public readonly record struct OnTrollerKickerTriggered : IDomainEvent;
