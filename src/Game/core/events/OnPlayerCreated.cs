/// <summary>A racer is about to run its first frame.</summary>
public sealed class OnPlayerCreated : IDomainEvent
{
    public DemoScene Player { get; }

    public OnPlayerCreated(DemoScene player) => Player = player;
}
