namespace Orvane;

/// <summary>The timers of one owner, in creation order; fired single calls stay listed until the owner is cancelled.</summary>
public sealed class Invoker
{
    public List<Timer> Timers { get; } = new();

    public void Add(Timer timer) => Timers.Add(timer);

    public void Clear()
    {
        foreach (var timer in Timers) timer.Clear();
        Timers.Clear();
    }
}
