/*
 * Checks that sequences, reactive timers, tweens and fixed updates run on game time, which moves
 * on when a test steps the engine by a chosen amount. Runner is the owner component that
 * sequences, subscriptions and tweens are bound to, and its Steps list records where a sequence
 * has got to. Tests start the work, advance it with Frame or HeadlessHost.RunFor, then compare the
 * recorded steps or counts with the simulated time. Thirty seconds of game time therefore needs no
 * real waiting.
 */
using System.Collections;
using System.Numerics;
using Engine;
using R3;

namespace Engine.Tests.Core;

public class SequenceAndTimeTests : EngineTestBase
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Goes through the kinds of wait in turn: one frame, game seconds, end of frame, a nested
        /// sequence. Entries carry a frame number or time where the test checks when the step ran.
        /// </summary>
        public IEnumerator Routine()
        {
            Steps.Add($"begin@{Time.FrameCount}");
            yield return null;
            Steps.Add($"frame@{Time.FrameCount}");
            yield return Wait.Seconds(0.5f);
            Steps.Add($"seconds@{Time.CurrentTime:0.00}");
            yield return Wait.EndOfFrame;
            Steps.Add("endOfFrame");
            yield return Nested();
            Steps.Add("after-nested");
        }

        /// <summary>
        /// Yielded from Routine, which does not continue until this one ends. Its wait holds until
        /// frame 60, so a test has to run past that frame to see "after-nested".
        /// </summary>
        private IEnumerator Nested()
        {
            Steps.Add("nested");
            yield return Wait.Until(() => Time.FrameCount >= 60);
        }
    }

    [Fact]
    public void Sequence_steps_follow_frames_game_time_and_nesting()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        Frame(0.1f);
        var handle = r.StartSequence(r.Routine());
        // The first step runs inside StartSequence itself, before another frame passes, so it
        // still sees frame 1.
        Assert.Equal(new[] { "begin@1" }, r.Steps);
        // One frame has already run, so 80 more reach frame 81, well past the frame 60 that Nested
        // waits for.
        for (int i = 0; i < 80; i++) Frame(0.1f);
        Assert.Equal("frame@2", r.Steps[1]);
        // Waiting 0.5 s from t=0.2 resumes on the frame where time reaches 0.7.
        Assert.Equal("seconds@0.70", r.Steps[2]);
        Assert.Equal(new[] { "endOfFrame", "nested", "after-nested" }, r.Steps.Skip(3));
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Sequence_stops_when_owner_is_deactivated_or_destroyed_or_stopped()
    {
        // Ticks once when started and once per resumed frame without ever ending, so a list that
        // stops growing shows that the sequence was stopped from outside.
        IEnumerator Forever(List<int> ticks) { while (true) { ticks.Add(Time.FrameCount); yield return null; } }

        var a = new GameObject("a").AddComponent<Runner>();
        var b = new GameObject("b").AddComponent<Runner>();
        var c = new GameObject("c").AddComponent<Runner>();
        var ta = new List<int>(); var tb = new List<int>(); var tc = new List<int>();
        a.StartSequence(Forever(ta));
        b.StartSequence(Forever(tb));
        var hc = c.StartSequence(Forever(tc));
        Frame();
        a.GameObject.SetActive(false);
        GameObject.Destroy(b.GameObject);
        hc.Stop();
        // Counts are taken right after the three ways of stopping, as the baseline for the frames
        // that follow.
        int na = ta.Count, nb = tb.Count, nc = tc.Count;
        for (int i = 0; i < 5; i++) Frame();
        // Activating the owner again must not revive its sequence: the count for a has to stay at
        // na even after one more frame.
        a.GameObject.SetActive(true);
        Frame();
        Assert.Equal(na, ta.Count);
        // Destroy is given room for one last tick, while deactivation and Stop must take effect at
        // once.
        Assert.True(tb.Count <= nb + 1);
        Assert.Equal(nc, tc.Count);
    }

    [Fact]
    public void Game_timers_due_in_one_frame_fire_in_order_and_one_stopped_by_an_earlier_one_does_not_fire()
    {
        var order = new List<string>();
        // Declared before the first timer because that timer's callback disposes it. By the time
        // the callback runs, the variable has been assigned.
        IDisposable? second = null;
        Frame();
        Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => { order.Add("first"); second!.Dispose(); });
        second = Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => order.Add("second"));
        Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ =>
        {
            order.Add("third");
            // Started while the frame's timers fire: due at once, so it fires in the next frame.
            Observable.Timer(TimeSpan.Zero).Subscribe(_ => order.Add("started by third"));
        });
        Observable.Timer(TimeSpan.FromSeconds(5)).Subscribe(_ => order.Add("later"));
        // Runs slightly past the one-second mark, leaving a frame in which the timer started by
        // "third" can fire.
        HeadlessHost.RunFor(1.05f, 0.05f);
        Assert.Equal(new[] { "first", "third", "started by third" }, order);
        HeadlessHost.RunFor(4f, 0.05f);
        Assert.Equal("later", order[^1]);
        Assert.Equal(4, order.Count);
    }

    [Fact]
    public void Reactive_timers_and_frames_follow_game_time_without_real_waiting()
    {
        var owner = new GameObject("o").AddComponent<Runner>();
        int timerFired = 0, ticks = 0, frames = 0;
        Frame();
        Observable.Timer(TimeSpan.FromSeconds(30)).Subscribe(_ => timerFired++).AddTo(owner);
        Observable.Interval(TimeSpan.FromSeconds(1)).Subscribe(_ => ticks++).AddTo(owner);
        Observable.EveryUpdate().Subscribe(_ => frames++).AddTo(owner);
        // At 0.05 s a frame this is 598 frames, ending just short of the 30 s timer. The next 0.2
        // s adds 4 frames, crosses 30 s and brings the total to 602, within the range checked
        // below.
        HeadlessHost.RunFor(29.9f, 0.05f);
        Assert.Equal(0, timerFired);
        HeadlessHost.RunFor(0.2f, 0.05f);
        Assert.Equal(1, timerFired);
        Assert.InRange(ticks, 29, 30);
        Assert.InRange(frames, 600, 603);

        // Destroying the owner must end the subscriptions tied to it by AddTo. One frame passes
        // before the count is taken, so the destruction has been processed.
        GameObject.Destroy(owner.GameObject);
        Frame();
        int before = ticks;
        HeadlessHost.RunFor(5f, 0.05f);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void Tweens_reach_their_target_complete_once_and_die_with_owner()
    {
        var owner = new GameObject("o").AddComponent<Runner>();
        int completed = 0;
        var seen = new List<int>();
        Tweens.Position(owner, owner.Transform, new Vector3(10, 0, 0), 1f, Ease.Linear).OnComplete(() => completed++);
        Tweens.Counter(owner, 0, 5, 0.5f, seen.Add);
        // Half of a one-second linear move from 0 to 10 gives X = 5. The counter's 0.5 s is over
        // as well, having gone up by one per 0.1 s frame.
        HeadlessHost.RunFor(0.5f, 0.1f);
        Assert.Equal(5f, owner.Transform.Position.X, 3);
        HeadlessHost.RunFor(1f, 0.1f);
        Assert.Equal(10f, owner.Transform.Position.X, 3);
        Assert.Equal(1, completed);
        // The counter reports each whole number once and does not report its starting value 0.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, seen);

        var t = Tweens.Scale(owner, owner.Transform, new Vector3(3), 1f);
        // Deactivating the owner ends the tween immediately, with no frame in between.
        owner.GameObject.SetActive(false);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Fixed_update_runs_at_fifty_hertz_regardless_of_frame_rate()
    {
        var counter = new GameObject("f").AddComponent<FixedCounter>();
        // Frames of 1/144 s are shorter than the 0.02 s fixed step, so many frames run no fixed
        // update. One second should still give about 50, with one either way allowed for rounding.
        HeadlessHost.RunFor(1f, 1f / 144f);
        Assert.InRange(counter.Count, 49, 51);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
    }
}
