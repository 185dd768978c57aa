using Engine;

/// <summary>
/// The keyboard a race script plays: on top of the real keyboard it holds the keys the script asks for, and a key
/// the script presses reads as pressed in exactly one frame, the next one, as a key struck by a person does.
/// </summary>
public sealed class ScriptedKeyboard : IKeyboardState
{
    private readonly IKeyboardState m_inner;
    private readonly HashSet<Key> m_held = new();
    private readonly Dictionary<Key, int> m_pressedAt = new();

    public ScriptedKeyboard(IKeyboardState inner) => m_inner = inner;

    public void Hold(Key key, bool held)
    {
        if (held) m_held.Add(key);
        else m_held.Remove(key);
    }

    public void ReleaseAll() => m_held.Clear();

    /// <summary>Strikes the key: it reads as pressed (and held) in the next frame.</summary>
    public void Press(Key key) => m_pressedAt[key] = Time.FrameCount;

    private bool StruckLastFrame(Key key) => m_pressedAt.TryGetValue(key, out int frame) && frame == Time.FrameCount - 1;

    public bool GetKey(Key key) => m_held.Contains(key) || StruckLastFrame(key) || m_inner.GetKey(key);

    public bool GetKeyDown(Key key) => StruckLastFrame(key) || m_inner.GetKeyDown(key);
}
