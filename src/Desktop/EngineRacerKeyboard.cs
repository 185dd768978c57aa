/*
 * Answers the racers' key queries by translating each RacerKey to an engine Key and asking Input,
 * keeping no state itself.
 */
using Engine;

namespace Desktop;

/// <summary>The racers' keyboard read from the engine's input devices.</summary>
public sealed class EngineRacerKeyboard : IRacerKeyboard
{
    /// <summary>
    /// A RacerKey without an arm here maps to Key.None instead of throwing, so a newly added one
    /// needs its own.
    /// </summary>
    public static Key ToKey(RacerKey key) => key switch
    {
        RacerKey.LeftArrow => Key.Left,
        RacerKey.RightArrow => Key.Right,
        RacerKey.UpArrow => Key.Up,
        RacerKey.DownArrow => Key.Down,
        RacerKey.Space => Key.Space,
        RacerKey.Z => Key.Z,
        RacerKey.A => Key.A,
        RacerKey.D => Key.D,
        RacerKey.W => Key.W,
        RacerKey.S => Key.S,
        RacerKey.F => Key.F,
        RacerKey.R => Key.R,
        _ => Key.None,
    };

    public bool GetKey(RacerKey key) => Input.GetKey(ToKey(key));
    public bool GetKeyDown(RacerKey key) => Input.GetKeyDown(ToKey(key));
}
