/*
 * Passes each query straight to the engine's Input and keeps no state.
 */
using Engine;

/// <summary>The engine's keyboard device.</summary>
public sealed class EngineKeyboardState : IKeyboardState
{
    public bool GetKey(Key key) => Input.GetKey(key);
    public bool GetKeyDown(Key key) => Input.GetKeyDown(key);
}
