/// <summary>The ending reveal has started: show the result panel.</summary>
public readonly record struct RequestShowResult : IDomainEvent;
