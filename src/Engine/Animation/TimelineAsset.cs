namespace Engine;

/// <summary>
/// A timeline: tracks over a duration. The duration is the one given, or else the end of the
/// latest track. Shared data; register it under "Timelines/&lt;name&gt;" with <see cref="Timelines"/>.
/// </summary>
public sealed class TimelineAsset
{
    private readonly List<TimelineTrack> m_tracks = new();
    private readonly double? m_duration;

    public TimelineAsset(string name, double? duration = null)
    {
        if (duration is { } d && !(d >= 0 && double.IsFinite(d))) throw new ArgumentOutOfRangeException(nameof(duration), d, "A timeline duration is a finite number of seconds, 0 or more.");
        Name = name;
        m_duration = duration;
    }

    public string Name { get; }
    public IReadOnlyList<TimelineTrack> Tracks => m_tracks;
    public double Duration => m_duration ?? (m_tracks.Count == 0 ? 0 : m_tracks.Max(t => t.End));

    public TimelineAsset Add(TimelineTrack track)
    {
        m_tracks.Add(track);
        return this;
    }
}
