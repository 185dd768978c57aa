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

    internal void CallStart() => Lifecycle.Guard(this, "Start", Start);
    internal void CallUpdate() => Lifecycle.Guard(this, "Update", Update);
    internal void CallFixedUpdate() => Lifecycle.Guard(this, "FixedUpdate", FixedUpdate);
    internal void CallLateUpdate() => Lifecycle.Guard(this, "LateUpdate", LateUpdate);
    internal void CallApplicationPause(bool paused) => Lifecycle.Guard(this, "OnApplicationPause", () => OnApplicationPause(paused));
    internal void CallApplicationFocus(bool focused) => Lifecycle.Guard(this, "OnApplicationFocus", () => OnApplicationFocus(focused));
    internal void CallApplicationQuit() => Lifecycle.Guard(this, "OnApplicationQuit", OnApplicationQuit);

    /// <summary>Runs a routine up to its first wait now, and the rest over the following frames.</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => Sequences.Start(this, routine);

    public void StopSequence(SequenceHandle? handle) => handle?.Stop();

    public void StopAllSequences() => Sequences.StopAll(this);

    internal override void OnDeactivated() => Sequences.StopAll(this);
}
