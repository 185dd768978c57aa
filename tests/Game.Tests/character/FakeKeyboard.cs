/// <summary>Keys held and pressed as a test sets them; presses last one reading frame.</summary>
public sealed class FakeKeyboard : IRacerKeyboard
{
    public readonly HashSet<RacerKey> Held = new();
    public readonly HashSet<RacerKey> Pressed = new();

    public bool GetKey(RacerKey key) => Held.Contains(key) || Pressed.Contains(key);
    public bool GetKeyDown(RacerKey key) => Pressed.Contains(key);

    public void Press(RacerKey key) => Pressed.Add(key);
}
