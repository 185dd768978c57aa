/// <summary>The looping ending has started.</summary>
public readonly record struct OnGameFinished : IDomainEvent;
