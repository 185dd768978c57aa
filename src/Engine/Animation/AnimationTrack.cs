namespace Engine;

/// <summary>Plays clips on its target's tree: each clip from its start time, looping or held on its last frame.</summary>
public sealed class AnimationTrack : TimelineTrack
{
    public readonly record struct Entry(double Start, AnimationClipAsset Clip, double Duration, bool Loop);

    private readonly List<Entry> m_entries = new();

    public AnimationTrack(string name, string targetPath) : base(name, targetPath) { }

    public IReadOnlyList<Entry> Entries => m_entries;
    public override double End => m_entries.Count == 0 ? 0 : m_entries.Max(e => e.Start + e.Duration);

    /// <summary>Adds a clip at <paramref name="start"/>; its duration defaults to the clip's length.</summary>
    public AnimationTrack Add(double start, AnimationClipAsset clip, double? duration = null, bool loop = false)
    {
        m_entries.Add(new Entry(start, clip, duration ?? clip.Length, loop));
        m_entries.Sort((a, b) => a.Start.CompareTo(b.Start));
        return this;
    }

    internal override void Evaluate(PlayableDirector director, GameObject? target, double time)
    {
        if (target is null || target.IsDestroyed) return;
        // The latest clip that has started rules; after it ends its last frame is held.
        Entry? current = null;
        foreach (var e in m_entries)
            if (time >= e.Start) current = e;
        if (current is not { } entry) return;
        double local = Math.Min(time - entry.Start, entry.Duration);
        float length = entry.Clip.Length;
        if (entry.Loop && length > 0f && local < entry.Duration) local %= length;
        entry.Clip.Sample(target.Transform, (float)Math.Min(local, length));
    }
}
