namespace Engine;

/// <summary>
/// One animated property of one object of a clip. <see cref="Path"/> names the object below the
/// animator's object ("Body/Arm"; empty for the animator's own object).
/// </summary>
public abstract class ClipTrack
{
    protected ClipTrack(string path) => Path = path ?? "";

    public string Path { get; }

    /// <summary>The time of the last key, in seconds.</summary>
    public abstract float EndTime { get; }

    /// <summary>Applies the value at <paramref name="time"/> to the target below <paramref name="root"/>; a missing target is skipped.</summary>
    public void Apply(Transform root, float time)
    {
        var target = Path.Length == 0 ? root : root.Find(Path);
        if (target is null || target.IsDestroyed) return;
        ApplyTo(target, time);
    }

    protected abstract void ApplyTo(Transform target, float time);
}
