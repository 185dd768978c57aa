using Engine;

/// <summary>
/// A debug keyboard for demonstrations and screenshots: holds right and taps jump twice a second on
/// top of the real keyboard, so the local racer runs the course without a player.
/// </summary>
public sealed class AutoRunKeyboard : IRacerKeyboard
{
    private readonly IRacerKeyboard m_inner;

    public AutoRunKeyboard(IRacerKeyboard inner) => m_inner = inner;

    private static bool JumpPhase => Time.FrameCount % 30 < 3;

    public bool GetKey(RacerKey key) => key switch
    {
        RacerKey.RightArrow => true,
        RacerKey.UpArrow => JumpPhase || m_inner.GetKey(key),
        _ => m_inner.GetKey(key),
    };

    public bool GetKeyDown(RacerKey key) => key switch
    {
        RacerKey.UpArrow => Time.FrameCount % 30 == 0 || m_inner.GetKeyDown(key),
        _ => m_inner.GetKeyDown(key),
    };
}
