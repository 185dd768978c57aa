/// <summary>A racer left a tutorial board's area.</summary>
public readonly record struct RequestHideTutorialNotice : IDomainEvent;
