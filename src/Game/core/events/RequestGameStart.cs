/// <summary>The opening performance has ended: the match may start.</summary>
public sealed class RequestGameStart : IDomainEvent
{
}
