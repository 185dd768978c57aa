/*
 * Builds the winner's three timelines in code and registers them under the names of their
 * MapTimelineType values. Every track addresses the object at FIGURE_PATH, so the stage needs its
 * figure there.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The three ending timelines every map plays for its winner: the figure jumps onto the stage, is
/// revealed with a bounce, then dances in a loop. Their durations drive the ending stages.
/// </summary>
public static class EndingTimelines
{
    public const string FIGURE_PATH = "Figure";

    public static void Register()
    {
        foreach (var t in Create()) Timelines.Register(t);
    }

    public static IEnumerable<TimelineAsset> Create()
    {
        var big = new Vector3(1.4f, 1.4f, 1f);
        // The figure appears at 0.6 s, just as the jump clip starts 6 units up; it lands 0.8 s
        // into the clip, at 1.4 s. The 1e6 lies far beyond the duration, so the figure stays
        // active to the end.
        var ending = new TimelineAsset(nameof(MapTimelineType.Timeline_Ending), 2.5)
            .Add(new ActivationTrack("Figure", FIGURE_PATH, (0.6, 1e6)))
            .Add(new AnimationTrack("Jump", FIGURE_PATH).Add(0.6, Clip("EndingJump", 1.2f,
                (0f, new Vector3(0f, 6f, 0f)), (0.5f, new Vector3(0f, 1.2f, 0f)), (0.8f, Vector3.Zero), (1.2f, Vector3.Zero))));
        // The scale peaks at 1.4 * 1.25 = 1.75 after 0.25 s and is back at 1.4 by 0.6 s.
        var reveal = new TimelineAsset(nameof(MapTimelineType.Timeline_Ending_Reveal), 1.5)
            .Add(new ActivationTrack("Figure", FIGURE_PATH, (0, 1e6)))
            .Add(new AnimationTrack("Pop", FIGURE_PATH).Add(0, ScaleClip("EndingPop", 0.6f,
                (0f, big), (0.25f, big * 1.25f), (0.6f, big))));
        // Two hops per second; the clip is as long as the timeline and starts and ends at zero, so
        // repeats join without a jump.
        var loop = new TimelineAsset(nameof(MapTimelineType.Timeline_Ending_Loop), 1.0)
            .Add(new ActivationTrack("Figure", FIGURE_PATH, (0, 1e6)))
            .Add(new AnimationTrack("Dance", FIGURE_PATH).Add(0, Clip("EndingDance", 1f,
                (0f, Vector3.Zero), (0.25f, new Vector3(0f, 0.45f, 0f)), (0.5f, Vector3.Zero), (0.75f, new Vector3(0f, 0.45f, 0f)), (1f, Vector3.Zero)), loop: true));
        return new[] { ending, reveal, loop };
    }

    /// <summary>
    /// Key times count from the clip's start, not the timeline's.
    /// </summary>
    private static AnimationClipAsset Clip(string name, float length, params (float, Vector3)[] keys) =>
        new AnimationClipAsset(name, length).Add(new PositionTrack("", keys));

    private static AnimationClipAsset ScaleClip(string name, float length, params (float, Vector3)[] keys) =>
        new AnimationClipAsset(name, length).Add(new ScaleTrack("", keys));
}
