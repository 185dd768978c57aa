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
        var target = Resolve(root, Path);
        if (target is null || target.IsDestroyed) return;
        ApplyTo(target, time);
    }

    /// <summary>The descendant at a '/'-separated path, found without allocating (clips sample every frame).</summary>
    public static Transform? Resolve(Transform root, string path)
    {
        var current = root;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            Transform? next = null;
            for (int i = 0; i < current.ChildCount; i++)
            {
                var child = current.GetChild(i);
                if (part.SequenceEqual(child.Name)) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    protected abstract void ApplyTo(Transform target, float time);
}
