using System.Collections;

namespace Engine;

/// <summary>
/// A scripted component: gets the per-frame hooks and application notifications, and can run
/// timed sequences that stop when its object is deactivated or it is destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool IsStarted { get; set; }

    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // The per-frame calls catch inline: a delegate per call would allocate for every behaviour every frame.
    internal void CallStart() => Lifecycle.Guard(this, "Start", Start);

    internal void CallUpdate()
    {
        try { Update(); }
        catch (Exception e) { Lifecycle.ReportFailure(this, "Update", e); }
    }

    internal void CallFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) { Lifecycle.ReportFailure(this, "FixedUpdate", e); }
    }

    internal void CallLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { Lifecycle.ReportFailure(this, "LateUpdate", e); }
    }
    internal void CallApplicationPause(bool paused) => Lifecycle.Guard(this, "OnApplicationPause", () => OnApplicationPause(paused));
    internal void CallApplicationFocus(bool focused) => Lifecycle.Guard(this, "OnApplicationFocus", () => OnApplicationFocus(focused));
    internal void CallApplicationQuit() => Lifecycle.Guard(this, "OnApplicationQuit", OnApplicationQuit);

    /// <summary>Runs a routine up to its first wait now, and the rest over the following frames.</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => Sequences.Start(this, routine);

    public void StopSequence(SequenceHandle? handle) => handle?.Stop();

    public void StopAllSequences() => Sequences.StopAll(this);

    internal override void OnDeactivated() => Sequences.StopAll(this);
}
