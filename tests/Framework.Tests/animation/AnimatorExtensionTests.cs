/*
 * Pins down when the animator extension routines call back, to a tenth of a second. A test queues
 * a routine with Run, the host starts it in its next Update, and Mark writes the name and engine
 * time into m_log when the callback fires. The constructor uses up the first 0.1 s frame, so a
 * routine queued at the start of a test begins at t=0.2. The expected times follow from that:
 * start, plus state length, counted from the end of the starting frame.
 */
using System.Collections;
using Engine;

namespace Orvane.Tests;

public class AnimatorExtensionTests : FrameworkTestBase
{
    /// <summary>Starts queued routines from its Update, as game code does during a frame.</summary>
    private sealed class Host : Behaviour
    {
        public readonly Queue<IEnumerator> Pending = new();
        protected override void Update()
        {
            while (Pending.Count > 0) StartSequence(Pending.Dequeue());
        }
    }

    private readonly Animator m_animator;
    private readonly Host m_host;
    private readonly List<string> m_log = new();

    public AnimatorExtensionTests()
    {
        var c = new AnimatorController();
        c.AddState("Idle", 1f, loop: true);
        c.AddState("In", 0.5f);
        c.AddState("Out", 2f);
        var go = new GameObject("dialog");
        m_animator = go.AddComponent<Animator>();
        m_animator.Controller = c;
        // The host is a separate object from the animator, so a test can switch it off and stop
        // its sequences while the animator stays active.
        m_host = new GameObject("host").AddComponent<Host>();
        Frame();
    }

    /// <summary>
    /// The time is read inside the returned action, so the entry holds the moment of the callback
    /// and not the moment Mark was called.
    /// </summary>
    private Action Mark(string what) => () => m_log.Add($"{what}@{Time.CurrentTime:0.0}");

    /// <summary>
    /// Only queues the routine; nothing of it runs until the next Frame lets the host update.
    /// </summary>
    private void Run(IEnumerator routine) => m_host.Pending.Enqueue(routine);

    [Fact]
    public void Play_calls_back_the_state_length_after_the_end_of_the_first_frame()
    {
        Run(m_animator.Play("In", Mark("done")));
        Frame();   // t=0.2: the state starts; the 0.5 s wait starts at this frame's end
        Assert.True(m_animator.GetCurrentAnimatorStateInfo(0).IsName("In"));
        // Four frames reach t=0.6, one short of 0.2 + 0.5 = 0.7, so a callback that came a frame
        // early would be caught here.
        Frames(4);
        Assert.Empty(m_log);
        Frame();
        Assert.Equal(new[] { "done@0.7" }, m_log);
    }

    [Fact]
    public void Play_with_jump_to_waits_the_rest_of_the_state()
    {
        // Jumping to 0.5 of the 2 s state leaves 1 s, so the callback is due at 0.2 + 1.0 = 1.2.
        Run(m_animator.Play("Out", Mark("done"), 0.5f));
        Frame();
        Assert.Equal(0.5f, m_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Frames(9);
        Assert.Empty(m_log);
        Frame();
        Assert.Equal(new[] { "done@1.2" }, m_log);
    }

    [Fact]
    public void A_missing_state_calls_back_at_once_without_changing_the_state()
    {
        Run(m_animator.Play("Nope", Mark("missing")));
        Frame();
        Assert.Equal(new[] { "missing@0.2" }, m_log);
        Assert.True(m_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void The_wait_ignores_speed_changes_and_the_sequence_dies_with_its_host_without_calling_back()
    {
        Run(m_animator.Play("In", Mark("done")));
        Frame();
        // The wait is fixed from the state length at the start: with the animator frozen the
        // callback still comes at 0.7.
        m_animator.Speed = 0f;
        Frames(5);
        Assert.Equal(new[] { "done@0.7" }, m_log);

        m_log.Clear();
        Run(m_animator.Play("In", Mark("never")));
        Frame();
        m_host.GameObject.SetActive(false);
        // Ten frames run well past the 0.5 s the callback would have needed, so the empty log
        // means it was dropped and not just late.
        Frames(10);
        Assert.Empty(m_log);
    }

    [Fact]
    public void Sequences_resume_and_return_to_the_previous_state()
    {
        Run(m_animator.PlaySequence(new[] { "In", "Out" }, Mark("seq")));
        Frame();
        // "In" ends at 0.2 + 0.5 = 0.7 and "Out" takes 2 s more, which gives the 2.7 expected
        // below.
        Frames(5);
        Assert.True(m_animator.GetCurrentAnimatorStateInfo(0).IsName("Out"));
        Frames(20);
        Assert.Equal(new[] { "seq@2.7" }, m_log);

        m_animator.Play("Idle");
        Run(m_animator.PlayAndResume("In", Mark("resumed")));
        Frame();
        Assert.True(m_animator.GetCurrentAnimatorStateInfo(0).IsName("In"));
        Frames(5);
        Assert.True(m_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal("resumed@3.3", m_log[1]);

        m_animator.PlayAndReturn(m_host, "Idle");   // already there: nothing
        Assert.True(m_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        m_animator.PlayAndReturn(m_host, "In");
        Assert.True(m_animator.GetCurrentAnimatorStateInfo(0).IsName("In"));
        // PlayAndReturn was called between frames at t=3.3, so its wait starts at the end of the
        // next frame, 3.4, and ends at 3.9. That takes six frames, where a routine started inside
        // a frame takes five more.
        Frames(6);
        Assert.True(m_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Play_on_a_layer_and_append_callbacks_wait_as_described()
    {
        Run(m_animator.Play("In", 0, Mark("layer")));
        Run(m_animator.AppendCallback(0.3f, Mark("delay")));
        Frame();
        Run(m_animator.AppendCallback(Mark("appended")));   // waits the length of "In", read at this frame's end
        // Six frames reach t=0.8. The appended routine was queued one frame after the others, so
        // it starts at 0.3 and its 0.5 s end at 0.8.
        Frames(6);
        Assert.Equal(new[] { "delay@0.5", "layer@0.7", "appended@0.8" }, m_log);
    }

    [Fact]
    public void Safe_play_needs_an_active_enabled_animator_and_a_layer_0_state()
    {
        m_animator.Enabled = false;
        m_animator.SafePlay("Out");
        m_animator.Enabled = true;
        Assert.True(m_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        m_animator.SafePlay("Out", 0, 0.25f);
        // GetCurrentTime is in seconds: 0.25 of the 2 s state is 0.5, and the jump to 0.75 below
        // gives 1.5.
        Assert.Equal(0.5f, m_animator.GetCurrentTime(), 4);
        m_animator.JumpTo(0.75f);
        Assert.Equal(1.5f, m_animator.GetCurrentTime(), 4);
        Assert.Equal(2f, m_animator.GameObject.AnimatorLength());
        Assert.Equal(0f, m_host.GameObject.AnimatorLength());
        Assert.Equal(AnimationHash.StringToHash("Base Layer.Out"), m_animator.GetNameHash());
        // An extension method can be called on a null receiver, and HasState has to answer false
        // there instead of throwing.
        Assert.False(((Animator?)null).HasState("Out"));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1f, false)]
    [InlineData(1.25f, true)]
    public void Is_playing_is_strictly_inside_the_unit_normalised_time(float normalizedTime, bool playing)
    {
        // "Idle" loops, so 1.25 counts as a quarter into the second round and is playing, while 0
        // and 1 fall on a boundary and are not.
        m_animator.Play("Idle", 0, normalizedTime);
        Assert.Equal(playing, m_animator.IsPlaying());
    }

    [Fact]
    public void Restart_animation_of_an_object_without_animator_never_calls_back()
    {
        Run(m_host.GameObject.RestartAnimation(Mark("never")));
        Run(m_animator.GameObject.RestartAnimation(Mark("restarted")));
        Frame();
        Frames(15);
        Assert.Equal(new[] { "restarted@1.2" }, m_log);
    }
}
