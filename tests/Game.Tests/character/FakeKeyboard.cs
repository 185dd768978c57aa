using Engine;

/// <summary>Keys held and pressed as a test sets them; presses last one reading frame.</summary>
public sealed class FakeKeyboard : IKeyboardState
{
    public readonly HashSet<Key> Held = new();
    public readonly HashSet<Key> Pressed = new();

    public bool GetKey(Key key) => Held.Contains(key) || Pressed.Contains(key);
    public bool GetKeyDown(Key key) => Pressed.Contains(key);

    public void Press(Key key) => Pressed.Add(key);
}
