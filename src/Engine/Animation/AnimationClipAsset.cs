namespace Engine;

/// <summary>
/// Keyframed values of a few properties of an object tree, plus events at normalised times.
/// Shared data: one clip may be played by many animators at once.
/// </summary>
public sealed class AnimationClipAsset
{
    private readonly List<ClipTrack> m_tracks = new();
    private readonly List<AnimationEvent> m_events = new();

    public AnimationClipAsset(string name, float length)
    {
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip length is a finite number of seconds, 0 or more.");
        Name = name;
        Length = length;
    }

    public string Name { get; }
    public float Length { get; }
    public IReadOnlyList<ClipTrack> Tracks => m_tracks;
    /// <summary>Sorted by normalised time.</summary>
    public IReadOnlyList<AnimationEvent> Events => m_events;

    public AnimationClipAsset Add(ClipTrack track)
    {
        m_tracks.Add(track);
        return this;
    }

    public AnimationClipAsset AddEvent(AnimationEvent animationEvent)
    {
        int i = m_events.FindLastIndex(e => e.NormalizedTime <= animationEvent.NormalizedTime);
        m_events.Insert(i + 1, animationEvent);
        return this;
    }

    public AnimationClipAsset AddEvent(float normalizedTime, string functionName, string stringParameter = "") =>
        AddEvent(new AnimationEvent(normalizedTime, functionName, stringParameter));

    /// <summary>Applies every track at <paramref name="time"/> seconds to the tree under <paramref name="root"/>.</summary>
    public void Sample(Transform root, float time)
    {
        foreach (var t in m_tracks) t.Apply(root, time);
    }
}
