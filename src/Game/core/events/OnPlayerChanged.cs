/// <summary>The match's racer list changed.</summary>
public sealed class OnPlayerChanged : IDomainEvent
{
}
