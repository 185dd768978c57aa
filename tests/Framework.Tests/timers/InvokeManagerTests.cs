/*
 * Schedules callbacks through InvokeManager under an owner object, steps the engine's frames and
 * checks which calls fired and when. Calls are grouped by owner in Invokers, so cancelling one
 * owner must leave the others running. Nothing fires until frames are run, so each test schedules
 * first, then steps, then looks at what was recorded.
 */
using Engine;

namespace Orvane.Tests;

public class InvokeManagerTests : FrameworkTestBase
{
    /// <summary>
    /// The key for scheduling and cancelling; a new one per test.
    /// </summary>
    private readonly object m_owner = new();
    private readonly List<string> m_calls = new();

    [Fact]
    public void Delayed_calls_fire_once_on_game_time_and_their_timer_component_goes()
    {
        var manager = InvokeManager.I!;
        // The callback writes down the game time, so the later check covers when it ran as well as
        // how often.
        var timer = manager.Invoke(m_owner, () => m_calls.Add($"a@{Time.CurrentTime:0.0}"), 0.5f);
        Frames(4);
        Assert.Empty(m_calls);
        Frames(6);
        Assert.Equal(new[] { "a@0.5" }, m_calls);
        Assert.True(timer.IsDestroyed);
        Assert.Single(manager.Invokers[m_owner].Timers);   // kept until the owner is cancelled


        var empty = manager.Invoke(m_owner, (Action?)null, 0.1f);   // no callback: it only clears itself
        Frames(2);
        Assert.True(empty.IsClear);
        Assert.True(empty.IsDestroyed);

        manager.CancelInvoke(m_owner);   // fired calls cancelled later: nothing, no error
        Frames(3);
        Assert.Single(m_calls);
        Assert.False(manager.Invokers.ContainsKey(m_owner));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Cancelling_an_owner_before_its_calls_fire_runs_neither()
    {
        var manager = InvokeManager.I!;
        manager.Invoke(m_owner, () => m_calls.Add("one"), 0.3f);
        manager.Invoke(m_owner, _ => m_calls.Add("two"), 0.4f, new object[] { 1 });
        // A second owner with the same delay shows that the cancel below reaches only m_owner's
        // calls.
        var other = manager.Invoke(new object(), () => m_calls.Add("other"), 0.3f);
        // One frame passes so that the cancel meets running timers that are not yet due.
        Frame();
        InvokeManager.Cancel(m_owner);
        Frames(10);
        Assert.Equal(new[] { "other" }, m_calls);
        Assert.False(manager.Invokers.ContainsKey(m_owner));
        Assert.True(other.IsClear);
    }

    [Fact]
    public void Repeating_calls_hand_the_same_parameters_each_time_without_drift_until_cleared()
    {
        var manager = InvokeManager.I!;
        var args = new object[] { "x", 2 };
        var seen = new List<(object[]? args, float at)>();
        // The first call comes after 0.2 s, later ones every 0.3 s.
        manager.InvokeRepeating(m_owner, p => seen.Add((p, Time.CurrentTime)), 0.2f, 0.3f, args);
        Frames(12, 0.1f);   // t = 1.2: fires at 0.2, 0.5, 0.8, 1.1
        Assert.Equal(4, seen.Count);
        // The very same array must arrive each time, not a copy.
        Assert.All(seen, s => Assert.Same(args, s.args));
        // Rounded because adding up 0.1 s frames leaves small float errors.
        Assert.Equal(new[] { 0.2f, 0.5f, 0.8f, 1.1f }, seen.Select(s => MathF.Round(s.at, 3)));
        manager.Clear();
        Frames(10);
        Assert.Equal(4, seen.Count);
        Assert.Empty(manager.Invokers);
    }

    [Fact]
    public void Cancel_after_the_manager_is_gone_does_nothing_and_creates_nothing()
    {
        var manager = InvokeManager.I!;
        manager.InvokeRepeating(m_owner, () => m_calls.Add("tick"), 0f, 0.1f);
        GameObject.Destroy(manager.GameObject);
        Frame();
        // Cancelling through the static method must not bring a manager back; the checks below
        // look for one.
        InvokeManager.Cancel(m_owner);
        Assert.False(InvokeManager.Exists);
        Frames(5);
        Assert.Single(m_calls);   // the first frame's call only: the timers went with the manager
        Assert.Empty(GameObject.FindObjectsOfType<InvokeManager>());
    }
}
