using Engine;

/// <summary>
/// A debug keyboard for demonstrations and screenshots: on top of the real keyboard it holds the
/// player's run-right key and taps its jump key twice a second, so the local racer runs the course
/// without a player.
/// </summary>
public sealed class AutoRunKeyboard : IKeyboardState
{
    private static Key RUN => RacerKeyBindings.For(PlayerType.Player).KeyOf(RacerAction.Right);
    private static Key JUMP => RacerKeyBindings.For(PlayerType.Player).KeyOf(RacerAction.Jump);
    private readonly IKeyboardState m_inner;

    public AutoRunKeyboard(IKeyboardState inner) => m_inner = inner;

    private static bool JumpPhase => Time.FrameCount % 30 < 3;

    public bool GetKey(Key key) => key == RUN || (key == JUMP && JumpPhase) || m_inner.GetKey(key);

    public bool GetKeyDown(Key key) => (key == JUMP && Time.FrameCount % 30 == 0) || m_inner.GetKeyDown(key);
}
