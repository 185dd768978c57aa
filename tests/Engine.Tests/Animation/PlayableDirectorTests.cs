/*
 * Plays timelines through PlayableDirector and checks time, play state, signals and the effect on
 * a child object. Stage builds the scene and Ending a 2 s timeline that the wrap mode tests share.
 * Handlers are attached before Play, since a marker at time 0 belongs to the first step, and Run
 * then moves the engine loop on.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

public class PlayableDirectorTests : EngineTestBase
{

    /// <summary>Steps in frames of at most 0.25 s (the loop clamps longer frames).</summary>
    private static void Run(float seconds)
    {
        // Run(0.6f) gives frames of 0.25, 0.25 and about 0.1 s; the small limit drops a rounding
        // remainder.
        for (; seconds > 1e-6f; seconds -= 0.25f) Frame(Math.Min(0.25f, seconds));
    }

    /// <summary>
    /// The child must be called Prop, because the tracks find it by that name. WrapMode is left at
    /// its default, which the hold test relies on.
    /// </summary>
    private static (PlayableDirector director, GameObject prop) Stage(TimelineAsset timeline)
    {
        var root = new GameObject("stage");
        var prop = new GameObject("Prop", root.Transform);
        var d = root.AddComponent<PlayableDirector>();
        d.PlayableAsset = timeline;
        return (d, prop);
    }

    /// <summary>
    /// Prop is active from 1 to 2 s, and the move clip starts at 1 s, so timeline time 1.5 is clip
    /// time 0.5 and x = 2. No duration is given; it comes from the content as 2 s.
    /// </summary>
    private static TimelineAsset Ending(List<string> signals, out SignalTrack track)
    {
        var move = new AnimationClipAsset("Move", 1f).Add(new PositionTrack("", (0f, Vector3.Zero), (1f, new Vector3(4, 0, 0))));
        track = new SignalTrack("signals", new SignalMarker(0, "begin"), new SignalMarker(1.5, "mid"), new SignalMarker(2, "end"));
        var timeline = new TimelineAsset("Timeline_Test")
            .Add(new ActivationTrack("show", "Prop", (1, 2)))
            .Add(new AnimationTrack("anim", "Prop").Add(1, move))
            .Add(track);
        return timeline;
    }

    [Fact]
    public void Plays_tracks_over_time_and_stops_at_the_end_without_wrap()
    {
        var signals = new List<string>();
        var timeline = Ending(signals, out _);
        var (d, prop) = Stage(timeline);
        d.SignalRaised += m => signals.Add($"{m.Name}@{d.Time:0.00}");
        int stopped = 0;
        d.Stopped += _ => stopped++;
        d.WrapMode = DirectorWrapMode.None;
        Assert.Equal(2.0, d.Duration);

        d.Play();
        Assert.Equal(PlayState.Playing, d.State);
        // Play applies time 0 at once, and Prop's active span only begins at 1 s.
        Assert.False(prop.ActiveSelf);
        Run(0.5f);
        Run(0.5f);
        Assert.True(prop.ActiveSelf);
        Run(0.5f);
        Assert.Equal(new Vector3(2, 0, 0), prop.Transform.LocalPosition);
        Assert.Equal(1.5, d.Time, 4);
        Run(0.5f);
        // Reaching the end without wrap pauses the director, sets its time back to 0 and raises
        // Stopped once. The prop still keeps the last pose, x = 4, as the rewind does not sample
        // the start again.
        Assert.Equal(PlayState.Paused, d.State);
        Assert.Equal(0.0, d.Time);
        Assert.Equal(1, stopped);
        // Markers are raised during the step that reaches them, before the time moves on.
        Assert.Equal(new[] { "begin@0.00", "mid@1.25", "end@1.75" }, signals);
        Assert.Equal(new Vector3(4, 0, 0), prop.Transform.LocalPosition);
        Run(1f);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void Hold_keeps_the_last_frame_and_loop_starts_over_raising_markers_again()
    {
        var signals = new List<string>();
        var timeline = Ending(signals, out _);
        var (d, prop) = Stage(timeline);
        d.AddSignalHandler("begin", () => signals.Add("begin"));
        d.AddSignalHandler("end", () => signals.Add("end"));

        d.Play();
        // Runs 3 s on a 2 s timeline: time stays at 2, the state remains Playing and "end" is not
        // raised again.
        for (int i = 0; i < 6; i++) Run(0.5f);
        Assert.Equal(PlayState.Playing, d.State);
        Assert.Equal(2.0, d.Time);
        Assert.True(prop.ActiveSelf);
        Assert.Equal(new[] { "begin", "end" }, signals);

        signals.Clear();
        d.Stop();
        d.WrapMode = DirectorWrapMode.Loop;
        d.Play();
        for (int i = 0; i < 5; i++) Run(0.5f);
        // 2.5 s of a 2 s loop: both markers, then the start of the second pass.
        Assert.Equal(new[] { "begin", "end", "begin" }, signals);
        Assert.Equal(0.5, d.Time, 4);
        // At 0.5 s of the second pass Prop is outside its span again, so it is switched off.
        Assert.False(prop.ActiveSelf);
    }

    [Fact]
    public void Stop_from_a_signal_ends_playback_and_activation_post_playback_applies()
    {
        // Revert gives Prop back the state it had before Play, which is why the test switches it
        // off first.
        var activation = new ActivationTrack("show", "Prop", (0, 1)) { PostPlayback = ActivationPostPlayback.Revert };
        var timeline = new TimelineAsset("T", 3).Add(activation).Add(new SignalTrack("s", new SignalMarker(0.5, "halt")));
        var (d, prop) = Stage(timeline);
        prop.SetActive(false);
        d.AddSignalHandler("halt", d.Stop);
        d.Play();
        Assert.True(prop.ActiveSelf);
        Run(0.6f);
        Assert.Equal(PlayState.Paused, d.State);
        Assert.False(prop.ActiveSelf);
        // The length of 3 passed to the constructor holds, although the tracks end at 1 s.
        Assert.Equal(3.0, d.Duration);
    }

    [Fact]
    public void Pause_holds_the_time_and_resume_continues_without_replaying_passed_markers()
    {
        var timeline = new TimelineAsset("P", 2).Add(new SignalTrack("s", new SignalMarker(0, "start"), new SignalMarker(1, "one")));
        var (d, _) = Stage(timeline);
        var signals = new List<string>();
        d.SignalRaised += m => signals.Add(m.Name);
        d.Play();
        Run(0.5f);
        d.Pause();
        Run(1f);
        Assert.Equal(0.5, d.Time, 4);
        Assert.Equal(new[] { "start" }, signals);
        d.Resume();
        // From 0.5 to 1.25 s, passing the marker at 1; "start" must not come again.
        Run(0.75f);
        Assert.Equal(1.25, d.Time, 4);
        Assert.Equal(new[] { "start", "one" }, signals);
    }

    [Fact]
    public void Timelines_are_found_in_resources_by_name()
    {
        var t = new TimelineAsset("Timeline_Ending", 1);
        Timelines.Register(t);
        // The resource path is "Timelines/" followed by the asset's name, while Timelines.Load
        // takes the bare name.
        Assert.Same(t, Resources.Load<TimelineAsset>("Timelines/Timeline_Ending"));
        Assert.Null(Timelines.Load("Timeline_Other"));
    }
}
