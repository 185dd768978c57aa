namespace Engine;

/// <summary>
/// A track of a timeline. Its target is the object the director binds to it, or else the object at
/// <see cref="TargetPath"/> below the director's object (empty: the director's object itself).
/// </summary>
public abstract class TimelineTrack
{
    protected TimelineTrack(string name, string targetPath)
    {
        Name = name;
        TargetPath = targetPath ?? "";
    }

    public string Name { get; }
    public string TargetPath { get; }

    /// <summary>The time the track's last clip or marker ends, in seconds.</summary>
    public abstract double End { get; }

    /// <summary>Shows the track's state at <paramref name="time"/> on <paramref name="target"/> (null when unbound).</summary>
    internal abstract void Evaluate(PlayableDirector director, GameObject? target, double time);

    /// <summary>Called as playback passes from <paramref name="from"/> to <paramref name="to"/> (markers fire here).</summary>
    internal virtual void Pass(PlayableDirector director, GameObject? target, double from, double to, bool includeFrom) { }

    internal virtual void OnStopped(PlayableDirector director, GameObject? target) { }
}
