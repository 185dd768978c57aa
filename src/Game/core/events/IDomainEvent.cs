/// <summary>Marker of every type carried on the domain event bus.</summary>
public interface IDomainEvent
{
}
