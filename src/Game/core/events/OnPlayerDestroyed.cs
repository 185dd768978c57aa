/// <summary>A racer is being destroyed.</summary>
public sealed class OnPlayerDestroyed : IDomainEvent
{
    public DemoScene Player { get; }

    public OnPlayerDestroyed(DemoScene player) => Player = player;
}
