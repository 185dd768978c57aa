/*
 * Makes R3's default frame and time providers follow the engine's game time. Streams that rely on
 * those defaults need Install first; AdvanceFrame then moves both providers one step, and Reset
 * drops their pending work.
 */
using R3;

namespace Engine.Reactive;

/// <summary>Installs and drives the game-time providers of the reactive library.</summary>
public static class GameClock
{
    public static GameFrameProvider FrameProvider { get; } = new();
    public static GameTimeProvider TimeProvider { get; } = new();

    internal static void Install()
    {
        ObservableSystem.DefaultFrameProvider = FrameProvider;
        ObservableSystem.DefaultTimeProvider = TimeProvider;
        ObservableSystem.RegisterUnhandledExceptionHandler(e => Debug.LogException(e));
    }

    internal static void AdvanceFrame()
    {
        // Due timers fire before the per-frame items, so those items see what the timers changed.
        TimeProvider.Advance();
        FrameProvider.Advance();
    }

    internal static void Reset()
    {
        FrameProvider.Clear();
        TimeProvider.Clear();
    }
}
