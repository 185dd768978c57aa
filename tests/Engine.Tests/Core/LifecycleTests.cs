/*
 * Checks when and in what order the engine loop calls the hooks of behaviours, and that transforms
 * convert between world and local space. Probe and its smaller relatives write "id:hook" lines to
 * the shared Log, and tests compare that list after stepping frames. Many tests clear Log midway,
 * so that setup calls or the first frame do not count.
 */
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// Static, so it is shared by all behaviours in this class; the constructor empties it before
    /// each test.
    /// </summary>
    public static readonly List<string> Log = new();

    private sealed class Probe : Behaviour
    {
        public string Id = "";
        /// <summary>
        /// Lets a test run its own code inside Update, for example to create, destroy or throw.
        /// </summary>
        public Action<Probe>? OnUpdate;
        protected override void Awake() => Log.Add($"{Id}:Awake");
        protected override void OnEnable() => Log.Add($"{Id}:OnEnable");
        protected override void Start() => Log.Add($"{Id}:Start");
        protected override void FixedUpdate() => Log.Add($"{Id}:FixedUpdate");
        protected override void Update() { Log.Add($"{Id}:Update"); OnUpdate?.Invoke(this); }
        protected override void LateUpdate() => Log.Add($"{Id}:LateUpdate");
        protected override void OnDisable() => Log.Add($"{Id}:OnDisable");
        protected override void OnDestroy() => Log.Add($"{Id}:OnDestroy");
    }

    // Hooks overridden only here and there: the loop calls each hook on exactly the behaviours that have it.
    private class OnlyLate : Behaviour
    {
        public string Id = "";
        protected override void LateUpdate() => Log.Add($"{Id}:LateUpdate");
    }

    /// <summary>
    /// Inherits LateUpdate and adds Update, to show that the loop also finds a hook overridden in a
    /// base class.
    /// </summary>
    private sealed class LateAndUpdate : OnlyLate
    {
        protected override void Update() => Log.Add($"{Id}:Update");
    }

    /// <summary>
    /// Overrides no hook and must leave no trace in the log or in the order of the others.
    /// </summary>
    private sealed class Quiet : Behaviour { }

    public LifecycleTests() => Log.Clear();

    private static Probe Make(string id, GameObject? on = null)
    {
        var go = on ?? new GameObject(id);
        var p = go.AddComponent<Probe>();
        // Awake runs inside AddComponent, so the id is set afterwards and the first log lines carry "".
        p.Id = id;
        return p;
    }

    [Fact]
    public void Each_hook_runs_on_the_behaviours_that_override_it_inherited_ones_too_in_the_order_they_came()
    {
        var late = new GameObject("late").AddComponent<OnlyLate>();
        late.Id = "late";
        new GameObject("quiet").AddComponent<Quiet>();
        var both = new GameObject("both").AddComponent<LateAndUpdate>();
        both.Id = "both";
        var probe = Make("probe");
        Time.FixedDeltaTime = 1f / 60f; // one fixed step a frame
        // Gets Start out of the way, so the second frame shows only the hooks that repeat.
        Frame();
        Log.Clear();
        Frame();
        // The loop finishes one hook for all behaviours before the next hook, and within a hook
        // follows the order in which they were added.
        Assert.Equal(new[] { "probe:FixedUpdate", "both:Update", "probe:Update", "late:LateUpdate", "both:LateUpdate", "probe:LateUpdate" }, Log);
        // Switched off, destroyed: left out from then on; the others keep their order.
        both.Enabled = false;
        GameObject.Destroy(probe.GameObject);
        // The destroyed probe still runs in this frame and goes at its end, so the log is cleared
        // once more before the check.
        Frame();
        Log.Clear();
        Frame();
        Assert.Equal(new[] { "late:LateUpdate" }, Log);
    }

    [Fact]
    public void Full_order_within_frames_and_destruction_at_end_of_frame()
    {
        var t = new Template("probe", () => { var go = new GameObject("a"); go.AddComponent<Probe>().Id = "a"; return go; });
        var go = t.Instantiate();
        // The lines carry "a" although the factory sets Id after AddComponent: for a template,
        // Awake and OnEnable wait until the factory is done.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Log);

        Log.Clear();
        Frame(0.02f);
        Assert.Equal(new[] { "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, Log);

        Log.Clear();
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        Frame(0.02f);
        // Destruction requested between frames takes effect at the end of the next frame; the object still updates in it.
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, Log);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Object_created_during_update_starts_next_frame_and_destroyed_during_callback_still_finishes_frame()
    {
        Probe? spawned = null;
        var host = Make("host");
        host.OnUpdate = p =>
        {
            if (spawned is null)
            {
                spawned = Make("child");
                GameObject.Destroy(p.GameObject);
            }
        };
        Frame();
        Assert.Contains("host:Update", Log);
        // The child was created during this frame's Update, so its Start and Update wait for the
        // next frame, while the destroyed host still gets its LateUpdate.
        Assert.DoesNotContain("child:Update", Log);
        Assert.Contains("host:LateUpdate", Log);
        Assert.Contains("host:OnDestroy", Log);
        Log.Clear();
        Frame();
        Assert.Equal(new[] { "child:Start", "child:FixedUpdate", "child:Update", "child:LateUpdate" }, Log);
    }

    [Fact]
    public void Deactivation_propagates_and_awake_waits_for_first_activation()
    {
        var root = new GameObject("root");
        var childGo = new GameObject("child", root.Transform);
        root.SetActive(false);
        // Under an inactive root Awake does not run in AddComponent, so Make sets the id in time
        // and the later lines read "c:".
        Make("c", childGo);
        Assert.DoesNotContain(Log, l => l.EndsWith("Awake"));
        root.SetActive(true);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, Log);
        Log.Clear();
        root.SetActive(false);
        Assert.Equal(new[] { "c:OnDisable" }, Log);
        Assert.False(childGo.ActiveInHierarchy);
        // Switching the parent off changes only ActiveInHierarchy; the child's own flag stays on.
        Assert.True(childGo.ActiveSelf);
    }

    [Fact]
    public void Destroying_a_never_awoken_object_calls_no_destroy_hook()
    {
        var go = new GameObject("x");
        go.SetActive(false);
        Make("x", go);
        // Awake never ran, so there is nothing to pair OnDisable or OnDestroy with, and the log
        // stays empty although the object is destroyed.
        GameObject.Destroy(go);
        Frame();
        Assert.Empty(Log);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Failing_callback_is_logged_and_other_components_keep_running()
    {
        var errors = new List<string>();
        Debug.LogReceived += OnLog;
        try
        {
            // Added before "good", so its exception comes first and would cost "good" its Update
            // if it broke off the loop.
            var bad = Make("bad");
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            Make("good");
            Frame();
            Assert.Contains("good:Update", Log);
            Assert.Contains(errors, e => e.Contains("boom"));
        }
        finally { Debug.LogReceived -= OnLog; }

        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
    }

    [Fact]
    public void Transform_world_and_local_agree_through_rotation_and_scale()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.LocalRotation = 90f;
        parent.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        // Scale, then rotation, then offset: (1, 0) becomes (2, 0), turned by 90 degrees (0, 2),
        // and moved by 10 in x (10, 2).
        var world = child.Position;
        Assert.Equal(10f, world.X, 4);
        Assert.Equal(2f, world.Y, 4);
        // The way back: minus the offset (0, 4), turned back (4, 0), divided by the scale (2, 0).
        child.Position = new System.Numerics.Vector3(10, 4, 0);
        Assert.Equal(2f, child.LocalPosition.X, 4);
        Assert.Equal(0f, child.LocalPosition.Y, 4);

        // Detaching keeps the place in the world, so the parent's scale of 2 moves into the
        // child's own LocalScale.
        child.SetParent(null);
        Assert.Equal(10f, child.Position.X, 4);
        Assert.Equal(4f, child.Position.Y, 4);
        Assert.Equal(2f, child.LocalScale.X, 4);
    }
}
