/*
 * Drives Animator through the engine loop and checks which state it is in, what its clips write to
 * the scene and which events they raise. Each test builds an AnimatorController, hands it to an
 * Animator on a GameObject, and steps time with Frame or Run before it reads the result. Tint and
 * Receiver are small components that stand at the receiving end of tracks and events. Log messages
 * are gathered in m_logged from construction to Dispose, so tests can also assert on warnings and
 * errors.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

public class AnimatorTests : EngineTestBase
{

    /// <summary>Steps in frames of at most 0.25 s (the loop clamps longer frames).</summary>
    private static void Run(float seconds)
    {
        // Run(0.3f) gives a frame of 0.25 s and one of about 0.05 s. The 1e-6 limit keeps a
        // rounding remainder from adding one more tiny frame, which would upset tests that count
        // frames.
        for (; seconds > 1e-6f; seconds -= 0.25f) Frame(Math.Min(0.25f, seconds));
    }

    /// <summary>
    /// Starts empty for each test, because xUnit builds a new instance of the class per test.
    /// </summary>
    private readonly List<(LogLevel level, string message)> m_logged = new();

    public AnimatorTests() => Debug.LogReceived += Record;

    private void Record(LogLevel level, string message) => m_logged.Add((level, message));

    public override void Dispose()
    {
        // The event is static and outlives this instance; without this step later tests would
        // still log into this list and keep the instance alive.
        Debug.LogReceived -= Record;
        base.Dispose();
    }

    /// <summary>
    /// Implements both target interfaces, so one component can take a colour track and a sprite
    /// track on the same path.
    /// </summary>
    private sealed class Tint : Component, IColorTarget, ISpriteTarget
    {
        public Color Color { get; set; } = Color.White;
        public string? SpriteName { get; set; }
    }

    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public readonly List<string> Calls = new();
        public void OnAnimationEvent(AnimationEvent e) => Calls.Add($"{e.FunctionName}:{e.StringParameter}@{Time.FrameCount}");
    }

    /// <summary>
    /// Assigning the controller puts the animator in its first state at once: callers can play and
    /// query states before any frame has run.
    /// </summary>
    private static Animator Make(AnimatorController controller, string name = "anim")
    {
        var go = new GameObject(name);
        var a = go.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    [Fact]
    public void Default_state_advances_in_game_time_and_reports_name_hash_and_length()
    {
        var c = new AnimatorController();
        c.AddState("Idle", 2f, loop: true);
        c.AddState("Jump", 0.5f);
        var a = Make(c);
        // Two runs of 0.5 s make four frames, 1 s in all, which is half of the 2 s state:
        // normalised time 0.5.
        Run(0.5f);
        Run(0.5f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.True(info.IsName("Base Layer.Idle"));
        Assert.False(info.IsName("Jump"));
        Assert.Equal(2f, info.Length);
        Assert.Equal(0.5f, info.NormalizedTime, 4);
        Assert.Equal(AnimationHash.StringToHash("Base Layer.Idle"), info.FullPathHash);
        Assert.Equal(AnimationHash.StringToHash("Idle"), info.ShortNameHash);

        // The state stands at 1 s of 2 s here. One more second brings normalised time to 1, not
        // back to 0, so a looping state counts on past the end of a pass.
        a.Speed = 2f;
        Time.TimeScale = 0.5f;
        Run(1f);
        // 1 s at time scale 0.5 and speed 2 = 1 s of state time.
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Play_switches_at_once_at_a_normalised_time_and_unknown_states_change_nothing()
    {
        var c = new AnimatorController();
        c.AddState("Idle", 1f, loop: true);
        c.AddState("Out", 2f);
        var a = Make(c);
        // No frame runs between Play and the checks: the switch must happen inside the call. A
        // normalised 0.25 means 0.5 s into the 2 s state.
        a.Play("Out", 0, 0.25f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Out"));
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        a.Play("Missing");
        // Idle exists, but it is asked for on layer 3, so this call must be ignored just like the
        // unknown name before it.
        a.Play("Idle", 3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Out"));
        Assert.True(a.HasState(0, AnimationHash.StringToHash("Idle")));
        Assert.False(a.HasState(0, "Missing"));
        // Play also takes a hash, here that of the full path including the layer name.
        a.Play(AnimationHash.StringToHash("Base Layer.Idle"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Transitions_follow_bools_floats_triggers_any_state_and_exit_time()
    {
        var c = new AnimatorController();
        c.AddParameter("Run", AnimatorParameterType.Bool)
         .AddParameter("Speed", AnimatorParameterType.Float)
         .AddParameter("Hit", AnimatorParameterType.Trigger);
        c.AddState("Idle", 1f, loop: true);
        c.AddState("Run", 1f, loop: true);
        c.AddState("Fast", 1f, loop: true);
        c.AddState("Stun", 0.5f);
        c.AddTransition("Idle", "Run").WhenTrue("Run");
        // Greater is strict: a Speed of exactly 5 must leave the state at Run, and 6 moves it on
        // to Fast.
        c.AddTransition("Run", "Fast").When("Speed", AnimatorConditionMode.Greater, 5f);
        // Can be taken from whichever state is current; below it fires from Fast, which has no
        // transition of its own.
        c.AddAnyStateTransition("Stun").When("Hit", AnimatorConditionMode.If);
        c.AddTransition("Stun", "Idle").WithExitTime(1f);
        var a = Make(c);

        string Current() => a.GetCurrentAnimatorStateInfo(0).Name;
        Frame(0.1f);
        Assert.Equal("Idle", Current());
        a.SetBool("Run", true);
        Frame(0.1f);
        Assert.Equal("Run", Current());
        a.SetFloat("Speed", 5f);
        Frame(0.1f);
        Assert.Equal("Run", Current());
        a.SetFloat("Speed", 6f);
        Frame(0.1f);
        Assert.Equal("Fast", Current());

        a.SetTrigger("Hit");
        Frame(0.1f);
        Assert.Equal("Stun", Current());
        Assert.False(a.GetBool("Hit"));   // consumed by the transition
        Frame(0.2f);
        Assert.Equal("Stun", Current());   // any-state does not re-enter itself; exit time not reached
        // Together with the 0.2 s before, this makes up the 0.5 s length of Stun, so normalised
        // time reaches the exit time of 1 and the state returns to Idle.
        Run(0.3f);
        Assert.Equal("Idle", Current());
    }

    [Fact]
    public void Unknown_parameters_warn_once_and_read_as_zero()
    {
        var a = Make(new AnimatorController());
        // Two writes and one read touch the unknown name, yet Assert.Single allows just one
        // warning for it.
        a.SetBool("Nope", true);
        a.SetBool("Nope", true);
        Assert.False(a.GetBool("Nope"));
        Assert.Single(m_logged, l => l.level == LogLevel.Warning && l.message.Contains("'Nope'"));
    }

    [Fact]
    public void Clip_keys_position_scale_rotation_colour_sprite_and_active_flags_on_child_paths()
    {
        // Track paths are relative to the animator's object: "" is that object itself and
        // "Body/Face" a grandchild. The last track points at a child that does not exist, and the
        // test passes only if that does not stop the other tracks.
        var clip = new AnimationClipAsset("Pop", 1f)
            .Add(new PositionTrack("Body", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0))))
            .Add(new ScaleTrack("", (0f, Vector3.One), (1f, new Vector3(3, 3, 1))))
            .Add(new RotationTrack("Body", (0f, 0f), (1f, 90f)))
            .Add(new ColorTrack("Body/Face", (0f, Color.White), (1f, Color.Black)))
            .Add(new SpriteTrack("Body/Face", (0f, "open"), (0.5f, "shut")))
            .Add(new ActiveTrack("Spark", (0f, false), (0.75f, true)))
            .Add(new PositionTrack("Missing", (0f, Vector3.One)));
        var c = new AnimatorController();
        c.AddState(clip);
        var root = new GameObject("root");
        var body = new GameObject("Body", root.Transform);
        var face = new GameObject("Face", body.Transform);
        var tint = face.AddComponent<Tint>();
        var spark = new GameObject("Spark", root.Transform);
        var a = root.AddComponent<Animator>();
        a.Controller = c;

        // No frame has run yet: assigning the controller already applied the clip at time 0, which
        // switched Spark off and set the first sprite.
        Assert.False(spark.ActiveSelf);
        Assert.Equal("open", tint.SpriteName);
        Frame(0.25f);
        Frame(0.25f);
        // At 0.5 s of 1 s the blended tracks are halfway: x is 5 of 10, scale 1 + (3 - 1) * 0.5 =
        // 2, rotation 45 of 90. The sprite key at 0.5 counts as reached at exactly that time,
        // while Spark waits for 0.75.
        Assert.Equal(new Vector3(5, 0, 0), body.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), root.Transform.LocalScale);
        Assert.Equal(45f, body.Transform.LocalRotation, 3);
        Assert.Equal(0.5f, tint.Color.R, 3);
        Assert.Equal("shut", tint.SpriteName);
        Assert.False(spark.ActiveSelf);
        // Brings the time to 0.8 s, just past Spark's key at 0.75.
        Run(0.3f);
        Assert.True(spark.ActiveSelf);
        Run(1f);
        // A one-shot state holds its last frame.
        Assert.Equal(new Vector3(10, 0, 0), body.Transform.LocalPosition);
    }

    [Fact]
    public void An_animator_for_drawing_only_runs_states_and_events_undrawn_and_applies_its_clip_on_the_next_drawn_frame()
    {
        var bob = new AnimationClipAsset("Bob", 1f)
            .Add(new ScaleTrack("", (0f, Vector3.One), (1f, new Vector3(3, 3, 1))))
            .Add(new ActiveTrack("Face", (0f, false), (0.5f, true)))
            .AddEvent(0.5f, "Step");
        var duck = new AnimationClipAsset("Duck", 1f).Add(new ScaleTrack("", (0f, new Vector3(1, 0.5f, 1))));
        var c = new AnimatorController();
        c.AddState("Bob", 1f, clip: bob);
        c.AddState("Duck", 1f, clip: duck);
        c.AddTransition("Bob", "Duck").WithExitTime(1f);
        var root = new GameObject("racer");
        var face = new GameObject("Face", root.Transform);
        var receiver = root.AddComponent<Receiver>();
        var a = root.AddComponent<Animator>();
        a.SamplesOnlyWhenDrawn = true;
        a.Controller = c;
        // The first pose is applied on assignment even with SamplesOnlyWhenDrawn set; the flag
        // matters for the frames that follow.
        Assert.False(face.ActiveSelf);

        // The three undrawn frames carry the state to 0.75 and raise the event at 0.5 in frame 2,
        // but scale and Face keep the pose of time 0.
        EngineLoop.RenderEnabled = false;
        Frame(0.25f);
        Frame(0.25f);
        Frame(0.25f);
        Assert.Equal(Vector3.One, root.Transform.LocalScale);
        Assert.False(face.ActiveSelf);
        Assert.Equal(0.75f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(new[] { "Step:@2" }, receiver.Calls);
        // Time goes from 0.75 to 1.25 and passes the exit time of 1, so the state changes to Duck
        // while its scale is still not applied.
        Run(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Duck"));
        Assert.Equal(Vector3.One, root.Transform.LocalScale);

        EngineLoop.RenderEnabled = true;
        // Duck's track has a single key, so its value is the same at whatever time this first
        // drawn frame samples it.
        Frame(0.25f);
        Assert.Equal(new Vector3(1, 0.5f, 1), root.Transform.LocalScale);

        // Without the flag an undrawn frame applies the clip as a drawn one does.
        a.SamplesOnlyWhenDrawn = false;
        EngineLoop.RenderEnabled = false;
        // Play samples the clip itself, without a frame: scale is 1 + 2 * 0.75 = 2.5, and Face is
        // on because its key at 0.5 has passed.
        a.Play("Bob", 0, 0.75f);
        Assert.Equal(new Vector3(2.5f, 2.5f, 1), root.Transform.LocalScale);
        Assert.True(face.ActiveSelf);
    }

    [Fact]
    public void Events_reach_receivers_and_handlers_once_per_pass_including_time_zero_and_loops()
    {
        var clip = new AnimationClipAsset("Walk", 1f)
            .AddEvent(0f, "Step", "L")
            .AddEvent(0.5f, "Step", "R");
        var c = new AnimatorController();
        c.AddState("Walk", 1f, loop: true, clip);
        var go = new GameObject("walker");
        var receiver = go.AddComponent<Receiver>();
        var a = go.AddComponent<Animator>();
        var handled = new List<string>();
        a.AddEventHandler("Step", e => handled.Add(e.StringParameter));
        a.Controller = c;

        Frame(0.25f);   // 0 -> 0.25: L
        Frame(0.25f);   // 0.25 -> 0.5: R
        Frame(0.25f);   // nothing
        Run(0.5f);    // 0.75 -> 1.25: L of the second pass
        // The last run is frames 4 and 5. Frame 4 ends at exactly 1, which already counts as time
        // 0 of the second pass, so L fires there and frame 5 must not repeat it.
        Assert.Equal(new[] { "Step:L@1", "Step:R@2", "Step:L@4" }, receiver.Calls);
        Assert.Equal(new[] { "L", "R", "L" }, handled);

        // Frozen and disabled animators fire nothing.
        a.Speed = 0f;
        Run(1f);
        // Speed goes back to 1 first, so that only the Enabled flag can hold back events in the
        // second run.
        a.Speed = 1f;
        a.Enabled = false;
        Run(1f);
        Assert.Equal(3, receiver.Calls.Count);
    }

    [Fact]
    public void A_one_shot_state_fires_its_end_event_once_and_a_failing_receiver_is_logged()
    {
        // An event time of 1 falls at the end of this 0.5 s clip, which the second 0.25 s frame
        // reaches.
        var clip = new AnimationClipAsset("Once", 0.5f).AddEvent(1f, "Done").AddEvent(1f, "Boom");
        var c = new AnimatorController();
        c.AddState("Once", 0.5f, clip: clip);
        var go = new GameObject("o");
        var receiver = go.AddComponent<Receiver>();
        var a = go.AddComponent<Animator>();
        // The exception must not escape the frame nor keep Boom from the receiver; it ends up in
        // the log as an error.
        a.AddEventHandler("Boom", _ => throw new InvalidOperationException("bad"));
        a.Controller = c;
        // Ten frames are 2.5 s, far beyond the end, to show that the held last frame does not
        // raise the events again.
        for (int i = 0; i < 10; i++) Frame(0.25f);
        Assert.Equal(new[] { "Done:@2", "Boom:@2" }, receiver.Calls);
        Assert.Contains(m_logged, l => l.level == LogLevel.Error && l.message.Contains("'Boom' failed"));
    }

    [Fact]
    public void Re_enabling_returns_to_defaults_unless_state_is_kept()
    {
        var c = new AnimatorController();
        // The default is given as a float even for a bool; 1 reads as true.
        c.AddParameter("Flag", AnimatorParameterType.Bool, 1f);
        c.AddState("A", 1f);
        c.AddState("B", 1f);
        var a = Make(c);
        Assert.True(a.GetBool("Flag"));
        a.SetBool("Flag", false);
        a.Play("B");
        // Switching the object off and on drops both changes: the state returns to A, the first
        // one added, and Flag to its default of true.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(a.GetBool("Flag"));

        a.KeepStateOnDisable = true;
        a.Play("B");
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }
    [Fact]
    public void Alpha_track_fades_the_fade_group_of_its_target_and_holds_the_last_key()
    {
        // Track keys are in seconds: 0.25 s lies halfway between the two keys and gives an alpha
        // of 0.5.
        var clip = new AnimationClipAsset("FadeIn", 0.5f).Add(new AlphaTrack("Panel", (0f, 0f), (0.5f, 1f)));
        var c = new AnimatorController();
        c.AddState(clip);
        var root = new GameObject("root");
        var group = new GameObject("Panel", root.Transform).AddComponent<CanvasGroup>();
        root.AddComponent<Animator>().Controller = c;

        Frame(0.25f);
        Assert.Equal(0.5f, group.Alpha, 3);
        Run(1f);
        Assert.Equal(1f, group.Alpha, 3);
    }
}
