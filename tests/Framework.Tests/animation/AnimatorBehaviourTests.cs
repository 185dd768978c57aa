/*
 * Checks how AnimatorBehaviour holds back plays while it is busy, and what it does when no
 * animator is found. Make builds the object under test, and the tests then move time on in frames
 * of 0.1 s from the base class. Callbacks only raise counters or fill a list, so a dropped play
 * shows as a callback that did not run.
 */
using Engine;

namespace Orvane.Tests;

public class AnimatorBehaviourTests : FrameworkTestBase
{
    /// <summary>
    /// The animator sits on a child, so the behaviour has to look below its own object to find it.
    /// The behaviour is added last, when the child and its controller are already in place.
    /// </summary>
    private static AnimatorBehaviour Make(bool withAnimator = true)
    {
        var go = new GameObject("panel");
        if (withAnimator)
        {
            var c = new AnimatorController();
            c.AddState("Idle", 0.3f);
            c.AddState("Show", 0.5f);
            new GameObject("art", go.Transform).AddComponent<Animator>().Controller = c;
        }
        return go.AddComponent<AnimatorBehaviour>();
    }

    [Fact]
    public void Is_playing_from_creation_until_the_first_restart_ends_and_play_is_ignored_meanwhile()
    {
        var b = Make();
        Assert.True(b.IsPlaying);
        Assert.NotNull(b.Animator);
        int ignored = 0;
        Frame();   // start: restart of the 0.3 s default state
        b.Play("Show", () => ignored++);
        Frames(4);
        Assert.False(b.IsPlaying);
        Assert.Equal(0, ignored);
        Assert.True(b.Animator!.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void A_second_quick_play_is_ignored_and_its_callback_never_runs()
    {
        var b = Make();
        // These 0.5 s get past the 0.3 s start-up restart, during which even the first Play would
        // be dropped.
        Frames(5);
        var calls = new List<string>();
        b.Play("Show", () => calls.Add("first"));
        b.Play("Idle", () => calls.Add("second"));
        Assert.Equal("Show", b.State);
        Frames(10);
        Assert.Equal(new[] { "first" }, calls);
        Assert.False(b.IsPlaying);
    }

    [Fact]
    public void Without_animator_it_warns_and_calls_back_at_once()
    {
        var b = Make(withAnimator: false);
        int calls = 0;
        b.Play("Show", () => calls++);
        b.Restart("Show", () => calls++);
        Assert.Equal(2, calls);
        Assert.Contains(AnimatorBehaviour.NO_ANIMATOR_WARNING, Lines(LogLevel.Warning));
    }

    [Fact]
    public void Base_behaviour_records_its_origin_and_destroys_its_object()
    {
        var go = new GameObject("thing") { Layer = 5 };
        go.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var b = go.AddComponent<AnimatorBehaviour>();
        // Moving the object after the component was added shows that the origin is a copy taken at
        // that moment, not a live read.
        go.Transform.LocalPosition = default;
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), b.OriginPosition);
        Assert.Equal(5, b.OriginLayer);
        b.Active = false;
        Assert.False(go.ActiveSelf);
        b.Destroy();
        Frame();
        Assert.True(go.IsDestroyed);
    }
}
