/*
 * Runs sequences, iterators that the engine resumes frame by frame, and compares the logged order,
 * frame numbers and times with what is expected. SequenceHelper's building blocks are started on a
 * Host component, or moved on by hand where no engine is needed. SequenceManager is tested for its
 * per-frame actions and for sequences that outlive a scene. StartSequence runs up to the first
 * yield at once, so some entries exist before any frame has passed.
 */
using System.Collections;
using Engine;

namespace Orvane.Tests;

public class SequenceTests : FrameworkTestBase
{
    /// <summary>
    /// An empty behaviour, there only because sequences need a component to run on.
    /// </summary>
    private sealed class Host : Behaviour { }

    private readonly List<string> m_log = new();

    /// <summary>
    /// Logs its start and end with the frame number. With 0 frames it ends without yielding, so
    /// both entries fall in the same frame.
    /// </summary>
    private IEnumerator Step(string name, int frames)
    {
        m_log.Add($"{name}+@{Time.FrameCount}");
        for (int i = 0; i < frames; i++) yield return null;
        m_log.Add($"{name}-@{Time.FrameCount}");
    }

    [Fact]
    public void Chain_runs_each_sequence_after_the_previous_has_ended()
    {
        var host = new GameObject("h").AddComponent<Host>();
        host.StartSequence(SequenceHelper.Chain(host, Step("a", 2), Step("b", 1), Step("c", 0)));
        Frames(8);
        // Each link starts one frame after the one before it ended: "a" ends in frame 2, "b"
        // starts in 3.
        Assert.Equal(new[] { "a+@0", "a-@2", "b+@3", "b-@4", "c+@5", "c-@5" }, m_log);
    }

    [Fact]
    public void Until_ends_on_its_first_step_when_the_value_is_already_reached()
    {
        int value = 3;
        var done = SequenceHelper.Until(() => value, 3);
        // False on the first MoveNext means that no frame is spent waiting.
        Assert.False(done.MoveNext());

        var waiting = SequenceHelper.Until(() => value, 5);
        Assert.True(waiting.MoveNext());
        value = 5;
        Assert.False(waiting.MoveNext());
        Assert.Throws<NotSupportedException>(() => waiting.Reset());
    }

    [Fact]
    public void Delay_and_do_follow_game_time_and_frames()
    {
        var host = new GameObject("h").AddComponent<Host>();
        host.StartSequence(SequenceHelper.Delay(0.3f, () => m_log.Add($"delay@{Time.CurrentTime:0.0}")));
        var handle = host.StartSequence(SequenceHelper.Do(() => m_log.Add("do")));
        // The action has already run, though the sequence still counts as running until frames
        // pass.
        Assert.Equal(new[] { "do" }, m_log);
        Assert.True(handle.IsRunning);
        Frames(5);
        Assert.False(handle.IsRunning);
        Assert.Equal(new[] { "do", "delay@0.3" }, m_log);
    }

    /// <summary>
    /// Waits 0.2 s, then fails inside a nested sequence one frame later. "never" would appear only
    /// if the outer one carried on after the error.
    /// </summary>
    private static IEnumerator Failing(List<string> log)
    {
        log.Add("start");
        yield return Wait.Seconds(0.2f);
        yield return Inner();
        log.Add("never");

        static IEnumerator Inner()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Internal_routine_reports_nested_errors_and_safe_sequence_raises_them_again()
    {
        var host = new GameObject("h").AddComponent<Host>();
        Exception? reported = null;
        bool finished = false;
        host.StartSequence(SequenceHelper.InternalRoutine(Failing(m_log), e => { reported = e; finished = true; }));
        Frames(2);
        Assert.False(finished);   // the 0.2 s wait inside is honoured
        Frames(4);
        Assert.True(finished);
        Assert.Equal("boom", reported?.Message);
        // Must come before SafeSequence runs, as that one does log the error.
        Assert.Empty(Lines(LogLevel.Error));

        Exception? safeReport = null;
        // The callback gets the exception and it is also raised again, so it reaches the log as
        // well.
        var handle = SequenceHelper.SafeSequence(host, Failing(m_log), e => safeReport = e);
        Frames(6);
        Assert.Equal("boom", safeReport?.Message);
        Assert.False(handle.IsRunning);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("boom"));
        Assert.DoesNotContain("never", m_log);

        bool clean = false;
        // On a normal end the callback is still called, with null.
        SequenceHelper.SafeSequence(host, Step("ok", 1), e => clean = e is null);
        Frames(2);
        Assert.True(clean);
    }

    [Fact]
    public void Sequence_manager_calls_actions_each_frame_including_ones_added_during_the_walk()
    {
        var manager = SequenceManager.I!;
        int a = 0, b = 0;
        void B() => b++;
        void A()
        {
            a++;
            // B joins while the actions are being walked and must run in that same frame, even
            // though the action before it throws.
            if (a == 1) manager.AddAction(B);
        }
        manager.AddAction(A);
        manager.AddAction(() => throw new InvalidOperationException("bad action"));
        Frame();
        Assert.Equal((1, 1), (a, b));
        Frame();
        Assert.Equal((2, 2), (a, b));
        manager.RemoveAction(B);
        Frame();
        Assert.Equal((3, 2), (a, b));
        manager.ClearActions();
        Frame();
        Assert.Equal(3, a);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("bad action"));
    }

    [Fact]
    public void Sequence_manager_sequences_survive_scene_loads_and_stop_by_routine_or_handle()
    {
        SceneManager.Register("Other", _ => { });
        var manager = SequenceManager.I!;
        int ticks = 0;
        IEnumerator Ticker()
        {
            while (true) { ticks++; yield return null; }
        }
        // Kept in a variable because Stop needs this same enumerator; the second ticker is stopped
        // by its handle.
        var routine = Ticker();
        manager.Run(routine);
        var second = manager.Run(Ticker());
        SceneManager.LoadScene("Other");
        Frames(3);
        // Two tickers over three frames give at least 6.
        Assert.True(ticks >= 6);
        manager.Stop(routine);
        manager.Stop(second);
        int stoppedAt = ticks;
        Frames(3);
        Assert.Equal(stoppedAt, ticks);
    }
}
