using Engine;

/// <summary>The keyboard device as the input controllers read it: held this frame, and pressed this frame.</summary>
public interface IKeyboardState
{
    bool GetKey(Key key);
    bool GetKeyDown(Key key);
}
