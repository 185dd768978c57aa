/// <summary>The race has started on this client.</summary>
public sealed class OnGameStarted : IDomainEvent
{
}
