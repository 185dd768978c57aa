namespace Engine;

/// <summary>
/// A subsystem stepped by the loop (input devices, networking, physics, camera rig, drawing).
/// Every hook is optional.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Before anything else in the frame: read devices, poll sockets.</summary>
    void EarlyUpdate() { }

    /// <summary>After the components' FixedUpdate of one fixed step: advance physics.</summary>
    void FixedStep(float deltaTime) { }

    /// <summary>After every LateUpdate: camera rig, smoothing.</summary>
    void LateStep() { }

    /// <summary>Drawing; skipped by headless hosts that draw nothing.</summary>
    void Render() { }

    /// <summary>At the very end of the frame, after destruction: flush sends, save preferences.</summary>
    void EndOfFrame() { }
}
